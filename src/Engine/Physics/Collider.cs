namespace BerryBrute.Engine.Physics;

/// <summary>A collision shape on a scene object. A trigger reports overlaps and stops nothing.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }
}
