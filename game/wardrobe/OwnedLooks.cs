using GearRun.Engine;

namespace GearRun.Game.Wardrobe;

/// <summary>
/// What the player owns of the wardrobe and what the runner wears, with the rules of buying, as kept in the
/// preferences. A look is bought and stored at once, with its price as coins spent since the coin count was last
/// stored: the count itself is written only when a won level goes on (the continue button), which also settles
/// what was spent. So a restart or a quit after buying neither gives the coins back nor takes the look away.
/// Free looks are always owned; names the game no longer has are dropped; a worn look that is not owned falls
/// back to the first free one.
/// </summary>
public sealed class OwnedLooks
{
    public const string OwnedKey = "LooksOwned";
    public const string WornKey = "LookWorn";
    public const string UnpaidKey = "LooksUnpaid";

    /// <summary>The wardrobe's keys, which resetting the progress forgets with the coins.</summary>
    public static readonly string[] Keys = [OwnedKey, WornKey, UnpaidKey];

    private readonly IReadOnlyList<RunnerLook> _looks;
    private readonly HashSet<RunnerLook> _owned = new(ReferenceEqualityComparer.Instance);

    private OwnedLooks(IReadOnlyList<RunnerLook> looks) => _looks = looks;

    public IReadOnlyList<RunnerLook> Looks => _looks;

    /// <summary>The look worn; null only when the wardrobe has no free look and none is bought.</summary>
    public RunnerLook? Worn { get; private set; }

    public bool Owns(RunnerLook look) => _owned.Contains(look);

    public static OwnedLooks Load(Preferences preferences, IReadOnlyList<RunnerLook> looks)
    {
        var owned = new OwnedLooks(looks);
        foreach (string name in preferences.GetString(OwnedKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (owned.Find(name) is { } look) owned._owned.Add(look);
        foreach (RunnerLook look in looks)
            if (look.IsFree) owned._owned.Add(look);
        RunnerLook? worn = owned.Find(preferences.GetString(WornKey));
        owned.Worn = worn != null && owned.Owns(worn) ? worn : owned.FirstFree();
        return owned;
    }

    /// <summary>
    /// Buys a look the player has coins for and puts it on; the look, the coins spent and the look worn reach the
    /// disk in one write. <paramref name="coins"/> is what the player has; it comes back less the price.
    /// </summary>
    public LookPurchase Buy(RunnerLook look, ref int coins, Preferences preferences)
    {
        if (!Contains(look)) return LookPurchase.NotInWardrobe;
        if (Owns(look)) return LookPurchase.AlreadyOwned;
        if (coins < look.Price) return LookPurchase.TooFewCoins;
        coins -= look.Price;
        _owned.Add(look);
        Worn = look;
        preferences.SetInt(UnpaidKey, Unpaid(preferences) + look.Price);
        Save(preferences);
        preferences.Save();
        return LookPurchase.Bought;
    }

    /// <summary>Puts on a look the player owns; false (and nothing changes) for one not owned.</summary>
    public bool Wear(RunnerLook look, Preferences preferences)
    {
        if (!Owns(look)) return false;
        Worn = look;
        Save(preferences);
        return true;
    }

    /// <summary>Coins spent in the wardrobe that the stored coin count does not know of yet.</summary>
    public static int Unpaid(Preferences preferences) => Math.Max(0, preferences.GetInt(UnpaidKey));

    /// <summary>The coin count has just been stored with the spending in it.</summary>
    public static void Settle(Preferences preferences) => preferences.DeleteKey(UnpaidKey);

    private void Save(Preferences preferences)
    {
        var names = new List<string>();
        foreach (RunnerLook look in _looks)
            if (!look.IsFree && Owns(look)) names.Add(look.Name);
        preferences.SetString(OwnedKey, string.Join(',', names));
        if (Worn != null) preferences.SetString(WornKey, Worn.Name);
    }

    private bool Contains(RunnerLook look)
    {
        foreach (RunnerLook l in _looks)
            if (ReferenceEquals(l, look)) return true;
        return false;
    }

    private RunnerLook? Find(string name)
    {
        foreach (RunnerLook look in _looks)
            if (look.Name == name) return look;
        return null;
    }

    private RunnerLook? FirstFree()
    {
        foreach (RunnerLook look in _looks)
            if (look.IsFree) return look;
        return null;
    }
}
