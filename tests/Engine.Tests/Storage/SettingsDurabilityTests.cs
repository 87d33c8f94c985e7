using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace BerryBrute.Engine.Tests.Storage;

/// <summary>
/// A child process stores a rising number as fast as it can and is killed (SIGKILL) at random
/// moments: after every kill the file parses, holds every number the child had finished saving,
/// and the number never goes backwards. Twelve kills always; 200 with BERRY_LONG_TESTS=1.
/// </summary>
public sealed class SettingsDurabilityTests(ITestOutputHelper output) : IDisposable
{
    const string Key = "STORED_LEVEL";
    readonly string dir = Directory.CreateTempSubdirectory("bb-durability-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void KilledWhileSavingTheNumberNeverGoesBackwards()
    {
        bool longForm = Environment.GetEnvironmentVariable("BERRY_LONG_TESTS") == "1";
        int kills = longForm ? 200 : 12;
        var random = new RandomSource(20_24_12_24);
        var path = Path.Combine(dir, SettingsStore.FileName);
        int stored = 0, advanced = 0, duringStart = 0;
        var clock = Stopwatch.StartNew();

        for (int k = 0; k < kills; k++)
        {
            int confirmed = 0, readyValue = -1;
            string? error = null;
            using var ready = new ManualResetEventSlim();
            using var saving = new ManualResetEventSlim();
            using var child = SettingsWriterProcess.Start(unprivileged: false, "advance", dir, Key);
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    readyValue = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    ready.Set();
                }
                else if (line.StartsWith("error ", StringComparison.Ordinal)) error = line;
                // A line cut short by the kill can only read lower than the number saved.
                else if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > confirmed)
                {
                    confirmed = n;
                    saving.Set();
                }
            };
            child.BeginOutputReadLine();

            // Most kills land while the child saves; one in four anywhere from its start on,
            // loading included.
            if (random.Range(0, 4) == 0)
            {
                Thread.Sleep(random.Range(0, 250));
                if (!ready.IsSet) duringStart++;
            }
            else
            {
                Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the settings writer did not start");
                // Once it has saved (a busy machine can take a while to get there), it saves on
                // and on: the kill lands in the middle of one of those saves.
                Assert.True(saving.Wait(TimeSpan.FromSeconds(60)), "the settings writer saved nothing");
                Thread.Sleep(random.Range(0, 40));
            }
            Assert.False(child.HasExited, $"the settings writer stopped by itself: {error}");
            child.Kill();
            child.WaitForExit();
            Assert.Null(error);

            if (readyValue >= 0) Assert.Equal(stored, readyValue);
            if (!File.Exists(path))
            {
                Assert.Equal(0, stored);
                Assert.Equal(0, confirmed);
                continue;
            }
            int value;
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(path)))
                value = doc.RootElement.GetProperty(Key).GetInt32();
            Assert.True(value >= stored, $"kill {k + 1}: the number went back from {stored} to {value}");
            Assert.True(value >= confirmed, $"kill {k + 1}: {confirmed} was saved, the file holds {value}");
            var log = new ErrorLog { EchoToStandardError = false };
            Assert.Equal(value, new SettingsStore(dir, log).GetInt(Key, 0));
            Assert.Empty(log.Lines);
            if (value > stored) advanced++;
            stored = value;
        }

        // Temporary files are what kills in the middle of a save leave; the next game to start
        // after they have gone stale removes them.
        var left = Directory.GetFiles(dir, "*.tmp");
        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s: the number reached {stored}, " +
                         $"{advanced} runs advanced it, {duringStart} kills came before the writer was ready, " +
                         $"{left.Length} temporary files were left by kills mid-save");
        Assert.True(advanced >= kills / 2, $"only {advanced} of {kills} runs saved anything");
        foreach (var t in left) File.SetLastWriteTimeUtc(t, DateTime.UtcNow.AddHours(-1));
        Assert.Equal(stored, new SettingsStore(dir, new ErrorLog { EchoToStandardError = false }).GetInt(Key, 0));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
