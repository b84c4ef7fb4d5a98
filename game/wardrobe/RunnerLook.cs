using GearRun.Engine;

namespace GearRun.Game.Wardrobe;

/// <summary>
/// A look the runner can wear, bought in the wardrobe with coins: colours swapped on the runner's own meshes and
/// outfit pieces (built-in shapes) put on its bones. Known by its file's name in the preferences, so renaming a
/// look's file forgets who owned it.
/// </summary>
public sealed class RunnerLook : DataAsset
{
    /// <summary>What the wardrobe calls it.</summary>
    [Setting] private string title = "";

    /// <summary>Coins it costs; 0 for a look every runner has.</summary>
    [Setting] private int price;

    /// <summary>Three colours that stand for the look on its card.</summary>
    [Setting] private List<Colour> swatch = new();

    [Setting] private List<LookRecolour?> recolours = new();
    [Setting] private List<LookPiece?> pieces = new();

    public string Title => title.Length > 0 ? title : Name;

    public int Price => Math.Max(0, price);

    public bool IsFree => Price == 0;

    public IReadOnlyList<Colour> Swatch => swatch;

    public IReadOnlyList<LookRecolour?> Recolours => recolours;

    public IReadOnlyList<LookPiece?> Pieces => pieces;

    public override string ToString() => Title;
}
