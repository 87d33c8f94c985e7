namespace BerryBrute.Engine.Deformation;

/// <summary>Where a <see cref="Deformable"/> is in its cycle of one deformation.</summary>
public enum DeformState
{
    /// <summary>Nothing in hand: the last result was applied, or there never was one.</summary>
    Idle,

    /// <summary>The input was copied and the deformers took their settings; not handed off yet.</summary>
    Prepared,

    /// <summary>Handed off: running on a pool thread, or waiting to be run by Complete.</summary>
    Scheduled,

    /// <summary>The result is ready and not yet written to the displayed mesh.</summary>
    Completed,
}
