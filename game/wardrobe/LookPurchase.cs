namespace GearRun.Game.Wardrobe;

/// <summary>How an attempt to buy a look ended.</summary>
public enum LookPurchase
{
    Bought,
    AlreadyOwned,
    TooFewCoins,
    NotInWardrobe,
}
