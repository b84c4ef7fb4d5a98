namespace GearRun.Game.Movement;

/// <summary>What the runner withholds while its control is switched off.</summary>
public enum ActivationRestrictionMode
{
    /// <summary>Only the forward speed is withheld.</summary>
    RestrictForward = 0,

    /// <summary>The velocity is held at the value stored when the restriction began.</summary>
    RestrictAll = 1,
}
