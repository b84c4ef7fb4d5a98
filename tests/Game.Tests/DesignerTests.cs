using GearRun.Game.Items;

namespace GearRun.Game.Tests;

/// <summary>The tests' way to a designer setting is a content file's way: a name that is no setting fails with that name.</summary>
public class DesignerTests
{
    [Theory]
    [InlineData("_ItemHealthWeight", 0.5, null)]
    [InlineData("_ItemHealthWeigth", 0.5, "has no designer setting '_ItemHealthWeigth'")]
    [InlineData("_ItemHealthWeight", "half", "holds Single, not String")]
    public void A_setting_is_set_by_its_name_and_a_wrong_name_or_kind_fails_with_it(string setting, object value, string? problem)
    {
        var handler = new BoneItemDetouchHandler();
        object typed = value is double d ? (float)d : value;
        if (problem == null)
        {
            handler.With(setting, typed);
            Assert.Equal(0.5f, handler.ItemHealthWeight);
            return;
        }
        Assert.Contains(problem, Assert.Throws<ArgumentException>(() => handler.With(setting, typed)).Message);
    }
}
