namespace BerryBrute.Engine.Animation;

/// <summary>
/// The animated channels of a controller: every (part path, property) pair that any of its clips
/// drives, numbered once, and for each state the channel of each curve of its clip. Each animator
/// resolves the paths against its own hierarchy once.
/// </summary>
internal sealed class AnimatorLayout
{
    public AnimatorLayout(AnimatorController controller, int version)
    {
        Version = version;
        var pathIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var channelIndex = new Dictionary<(int, AnimatedProperty), int>();
        var paths = new List<string>();
        var channelPaths = new List<int>();
        var channelProperties = new List<AnimatedProperty>();
        var states = controller.states;
        StateChannels = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            if (clip is null) { StateChannels[s] = []; continue; }
            var map = new int[clip.curves.Count];
            for (int k = 0; k < map.Length; k++)
            {
                var curve = clip.curves[k];
                if (!pathIndex.TryGetValue(curve.Path, out int p))
                {
                    p = paths.Count;
                    pathIndex.Add(curve.Path, p);
                    paths.Add(curve.Path);
                }
                if (!channelIndex.TryGetValue((p, curve.Property), out int c))
                {
                    c = channelPaths.Count;
                    channelIndex.Add((p, curve.Property), c);
                    channelPaths.Add(p);
                    channelProperties.Add(curve.Property);
                }
                map[k] = c;
            }
            StateChannels[s] = map;
        }
        StateDrives = new bool[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var drives = new bool[channelPaths.Count];
            foreach (int c in StateChannels[s]) drives[c] = true;
            StateDrives[s] = drives;
        }
        Paths = paths.ToArray();
        ChannelPaths = channelPaths.ToArray();
        ChannelProperties = channelProperties.ToArray();
    }

    public int Version { get; }

    /// <summary>Distinct part paths.</summary>
    public string[] Paths { get; }

    /// <summary>Per channel: index into <see cref="Paths"/>.</summary>
    public int[] ChannelPaths { get; }

    public AnimatedProperty[] ChannelProperties { get; }

    /// <summary>Per state, per curve of its clip: the channel it drives.</summary>
    public int[][] StateChannels { get; }

    /// <summary>Per state, per channel: whether the state's clip drives it.</summary>
    public bool[][] StateDrives { get; }

    public int ChannelCount => ChannelPaths.Length;
}
