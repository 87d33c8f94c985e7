using BerryBrute.Engine.Levels;
using System.Numerics;

namespace BerryBrute.Engine.Tests.Levels.Fixtures;

/// <summary>A component with a field of every kind a level file sets. OnValidate appends the
/// object's name and a few values to <see cref="Validated"/>.</summary>
public class Growth : Behaviour
{
    // Per thread: test classes load levels in parallel, each on its own thread.
    [ThreadStatic] static List<string>? validated;

    public static List<string> Validated => validated ??= [];

    public int initialFeed = 10;
    public float speed = 1;
    public double weight;
    public byte level;
    public bool hungry;
    public string title = "";
    public Mode mode;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Curve? ease;
    public CurveKey key;
    public GrowthSettings settings = new();
    public GrowthSettings? spare;
    public List<Transform> points = [];
    public float[] weights = [];
    public Material? material;
    public int? limit;
#pragma warning disable CS0649 // set by level files only
    [LevelField] float hidden;
    // Run-time state of its own: no level reaches it.
    int ticks;
#pragma warning restore CS0649
    [NonSerialized] public int runtime;

    public float Hidden => hidden;
    public int Ticks => ticks;
    public string Label { get; set; } = "";

    protected internal override void OnValidate() => Validated.Add($"{SceneObject.Name}:{initialFeed}");
}
