/*
 * Paints one wardrobe card from what the caller passes to Show; ownership and affordability are
 * decided by the caller, not here. Each call sets the wired parts anew, so a card can be shown
 * again after a purchase or for another look.
 */
using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Wardrobe;

/// <summary>One look's card in the wardrobe: its name, its colours, and its price or whether it is owned or worn.</summary>
public sealed class WardrobeCard : Behaviour
{
    private static readonly Colour Selected = new(1f, 0.82f, 0.2f, 1f);
    private static readonly Colour Plain = new(0.22f, 0.25f, 0.34f, 1f);
    private static readonly Colour WornText = new(0.45f, 1f, 0.5f, 1f);
    private static readonly Colour OwnedText = new(0.8f, 0.85f, 1f, 1f);
    private static readonly Colour PriceText = new(1f, 0.86f, 0.3f, 1f);
    private static readonly Colour TooDearText = new(1f, 0.5f, 0.45f, 1f);

    [Setting, MustWire("the card cannot be chosen")] private UiButton? _Button;
    [Setting] private UiImage? _Frame;
    [Setting] private UiLabel? _Title;
    [Setting] private List<UiImage?> _Swatch = new();
    [Setting] private UiLabel? _State;
    [Setting] private UiImage? _CoinIcon;

    /// <summary>
    /// The label's laid-out x, read once before Show first moves it; read again after an owned
    /// look, it would give 0 and lose the place beside the coin.
    /// </summary>
    private float? _stateX;

    public UiButton? Button => _Button;

    public void Show(RunnerLook look, bool owned, bool worn, bool selected, bool affordable)
    {
        if (_Frame != null) _Frame.Colour = selected ? Selected : Plain;
        if (_Title != null) _Title.Text = look.Title;
        // Goes by the card's chips: with three chips and two colours the third is hidden, and
        // colours beyond the chips are not shown.
        for (int i = 0; i < _Swatch.Count; i++)
        {
            if (_Swatch[i] is not { } chip) continue;
            bool has = i < look.Swatch.Count;
            chip.SceneObject.SetActive(has);
            if (has) chip.Colour = look.Swatch[i];
        }
        _CoinIcon?.SceneObject.SetActive(!owned);
        if (_State == null) return;
        // Beside the coin for a price, in the middle for a word.
        _stateX ??= _State.Transform.LocalPosition.X;
        Vector3 at = _State.Transform.LocalPosition;
        _State.Transform.LocalPosition = new Vector3(owned ? 0f : _stateX.Value, at.Y, at.Z);
        // Worn wins over owned; affordable matters only when both are false.
        _State.Text = worn ? "WORN" : owned ? "OWNED" : look.Price.ToString();
        _State.Colour = worn ? WornText : owned ? OwnedText : affordable ? PriceText : TooDearText;
    }
}
