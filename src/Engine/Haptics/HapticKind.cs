namespace BerryBrute.Engine.Haptics;

/// <summary>The feel of a haptic pulse, named as phone platforms name their impact kinds.</summary>
public enum HapticKind
{
    /// <summary>A short, hard knock: something solid was struck.</summary>
    RigidImpact,

    /// <summary>A short, dull knock.</summary>
    SoftImpact,

    /// <summary>The lightest tick, for a change of selection.</summary>
    Selection,
}
