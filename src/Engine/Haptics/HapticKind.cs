namespace BerryBrute.Engine.Haptics;

/// <summary>The feel of a haptic pulse, as phone platforms name their impact feedback.</summary>
public enum HapticKind
{
    /// <summary>A short, hard knock: something solid was struck.</summary>
    RigidImpact,

    /// <summary>A short, dull knock.</summary>
    SoftImpact,

    /// <summary>The lightest tick, for a change of selection.</summary>
    Selection,
}
