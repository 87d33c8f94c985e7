namespace BerryBrute.App;

/// <summary>The program's options.</summary>
public static class CommandLine
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        _ = args;
        _ = stderr;
        stdout.WriteLine("Berry Brute");
        return 0;
    }
}
