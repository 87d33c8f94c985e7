namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Draw calls per frame over a run: the most and the median, kept as a count of frames per
/// number of calls, so recording a frame is O(1) and allocates nothing. Frames with more than
/// <see cref="Largest"/> calls are kept as that many for the median; <see cref="Max"/> keeps the
/// true figure.
/// </summary>
public sealed class DrawCallStats
{
    public const int Largest = 1023;

    readonly int[] framesByCalls = new int[Largest + 1];

    public int Frames { get; private set; }
    public int Max { get; private set; }

    public void Record(int calls)
    {
        if (calls < 0) calls = 0;
        framesByCalls[Math.Min(calls, Largest)]++;
        Frames++;
        if (calls > Max) Max = calls;
    }

    /// <summary>The middle frame's calls (the upper of the two middle ones for an even count);
    /// 0 before any frame. O(<see cref="Largest"/>).</summary>
    public int Median
    {
        get
        {
            if (Frames == 0) return 0;
            int seen = 0, middle = Frames / 2;
            for (int calls = 0; calls <= Largest; calls++)
            {
                seen += framesByCalls[calls];
                if (seen > middle) return calls;
            }
            return Largest;
        }
    }
}
