namespace GearRun.Engine;

/// <summary>What a sprite shows: a picture file, or one of the pictures the engine draws itself at load.</summary>
public enum SpritePicture
{
    /// <summary>The image file named by the sprite's path.</summary>
    File = 0,

    /// <summary>A coin: a disc with a darker rim and a star struck in its face.</summary>
    Coin = 1,

    /// <summary>A shield crest: a pointed shield with an inner field and a cross on it.</summary>
    Shield = 2,

    /// <summary>A hand pointing up with its index finger, as a hint to touch and drag.</summary>
    Hand = 3,

    /// <summary>The pointing hand with rings round its fingertip: a hint to tap.</summary>
    Tap = 4,

    /// <summary>A T-shirt with a band across its chest: the wardrobe.</summary>
    Shirt = 5,
}
