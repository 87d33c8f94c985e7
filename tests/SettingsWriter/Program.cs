using System.Globalization;
using System.Text.Json;
using BerryBrute.Engine;

// advance DIR KEY: prints "ready N" with the stored number, then stores N+1, N+2, ... for ever,
//   printing each number once SetInt has returned, until it is killed. Any warning ends it.
// probe DIR KEY WRITES: reads KEY (default 1), stores 2, 3, ... WRITES times, and prints what
//   happened as one JSON object: {"read": n, "final": n, "log": ["...", ...]}.
if (args.Length < 3 || (args[0] == "probe") != (args.Length == 4))
{
    Console.Error.WriteLine("usage: advance DIR KEY | probe DIR KEY WRITES");
    return 64;
}
var log = new ErrorLog { EchoToStandardError = false };
var store = new SettingsStore(args[1], log);
var key = args[2];
if (args[0] == "advance")
{
    int n = store.GetInt(key, 0);
    if (log.Count > 0)
    {
        Console.WriteLine("error " + log.Lines[0]);
        return 2;
    }
    Console.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
    while (true)
    {
        store.SetInt(key, ++n);
        if (log.Count > 0)
        {
            Console.WriteLine("error " + log.Lines[0]);
            return 2;
        }
        Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    }
}
if (args[0] == "probe")
{
    int read = store.GetInt(key, 1);
    int writes = int.Parse(args[3], CultureInfo.InvariantCulture);
    for (int i = 0; i < writes; i++) store.SetInt(key, 2 + i);
    using var output = Console.OpenStandardOutput();
    using var json = new Utf8JsonWriter(output);
    json.WriteStartObject();
    json.WriteNumber("read", read);
    json.WriteNumber("final", store.GetInt(key, 1));
    json.WriteStartArray("log");
    foreach (var line in log.Lines) json.WriteStringValue(line);
    json.WriteEndArray();
    json.WriteEndObject();
    return 0;
}
Console.Error.WriteLine("unknown mode " + args[0]);
return 64;
