namespace BerryBrute.Engine.Deformation;

/// <summary>Who drives a <see cref="Deformable"/> through its frame.</summary>
public enum DeformUpdateMode
{
    /// <summary>The deformable schedules itself in its per-frame hook and completes and applies
    /// in its after-all hook.</summary>
    Auto,

    /// <summary>The deformable never updates on its own: another component calls
    /// <see cref="Deformable.PreSchedule"/>, <see cref="Deformable.Schedule"/>,
    /// <see cref="Deformable.Complete"/> and <see cref="Deformable.ApplyData"/>.</summary>
    Custom,
}
