/*
 * Builds small folder trees under a temporary root and checks which path FontFinder picks: the
 * configured file first, then a preferred face, then any other .ttf, and null if there is none.
 */
namespace GearRun.App.Tests;

public sealed class FontFinderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gearrun-fonts").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// One byte is enough, because the tests compare only paths and the file never has to be a real
    /// font.
    /// </summary>
    private string Touch(string relative)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void The_setting_wins_when_it_names_a_file()
    {
        string mine = Touch("mine/Custom.ttf");
        Touch("sys/DejaVuSans-Bold.ttf");
        Assert.Equal(mine, FontFinder.Find(mine, [Path.Combine(_root, "sys")]));
    }

    [Fact]
    public void A_preferred_face_is_taken_from_nested_folders_before_any_other()
    {
        Touch("sys/a/Zzz.ttf");
        string dejavu = Touch("sys/truetype/dejavu/DejaVuSans-Bold.ttf");
        // Neither the missing setting nor the folder that does not exist may stop the search.
        Assert.Equal(dejavu, FontFinder.Find(Path.Combine(_root, "missing.ttf"), [Path.Combine(_root, "nowhere"), Path.Combine(_root, "sys")]));
    }

    [Fact]
    public void Any_ttf_will_do_and_none_means_the_built_in_font()
    {
        Assert.Null(FontFinder.Find(null, [Path.Combine(_root, "sys")]));
        // The upper-case extension must match too, also on file systems that tell case apart.
        string other = Touch("sys/Other.TTF");
        Assert.Equal(other, FontFinder.Find(null, [Path.Combine(_root, "sys")]));
    }
}
