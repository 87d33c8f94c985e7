/*
 * Checks the game's icon from drawing to file: the pixels GameIcon draws, the PNG that PngFile
 * makes of them, the option that writes it, and the desktop entry that refers to it. Decode is a
 * small PNG reader for just the form PngFile writes; it asserts the format as it goes and returns
 * the pixels for comparison with a fresh drawing.
 */
namespace BerryBrute.Game.Tests.App;

using System.Buffers.Binary;
using System.IO.Compression;
using BerryBrute.App;

public sealed class GameIconTests
{
    /// <summary>Reads back a PNG as <see cref="PngFile"/> writes it (RGBA, unfiltered rows): the
    /// chunks in order with their checksums, and the pixels.</summary>
    static (int Width, int Height, byte[] Pixels, List<string> Chunks) Decode(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = new List<string>();
        int width = 0, height = 0;
        var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, so it takes
        // 12 bytes more than its body. The 13-byte IHDR starts at 8 and the next chunk at 8 + 12 +
        // 13 = 33.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // The checksum covers type and body but not the length. Crc carries a running value,
            // so the result for the type is passed on to the body, starting from all ones and
            // inverted once at the end.
            uint crc = PngFile.Crc(PngFile.Crc(0xFFFFFFFFu, png.AsSpan(at + 4, 4)), body) ^ 0xFFFFFFFFu;
            Assert.Equal(crc, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // 8 bits a channel, colour type 6 (RGBA), then the standard compression and filter
                // methods and no interlacing.
                Assert.Equal([8, 6, 0, 0, 0], body[8..].ToArray());
            }
            // PNG lets the image data be split over several IDAT chunks that form one zlib stream,
            // so the bodies are joined before unpacking.
            if (type == "IDAT") idat.Write(body);
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte and 4 bytes a pixel: a row 64 pixels wide takes 257 bytes.
        Assert.Equal(height * (1 + width * 4), rows.Length);
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter 0 means the row is stored as it is; with another filter the plain copy below
            // would give wrong pixels.
            Assert.Equal(0, rows[y * (1 + width * 4)]);
            Array.Copy(rows, y * (1 + width * 4) + 1, pixels, y * width * 4, width * 4);
        }
        return (width, height, pixels, chunks);
    }

    [Theory]
    [InlineData(GameIcon.Size)]
    [InlineData(GameIcon.FileSize)]
    public void TheIconFileHoldsTheDrawnPixels(int size)
    {
        var pixels = GameIcon.Draw(size);
        var (width, height, decoded, chunks) = Decode(PngFile.Encode(pixels, size, size));

        Assert.Equal((size, size), (width, height));
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks);
        Assert.Equal(pixels, decoded);
    }

    /// <summary>The art, seen as a player sees an icon: transparent rounded corners, an opaque
    /// tile, a purple berry in the middle and white eyes on it.</summary>
    [Theory]
    [InlineData(GameIcon.Size)]
    [InlineData(GameIcon.FileSize)]
    public void TheIconIsABerryOnARoundedTile(int size)
    {
        var pixels = GameIcon.Draw(size);
        (byte R, byte G, byte B, byte A) At(float x, float y)
        {
            // Points are given on a 64 by 64 grid, so the same ones serve every size. At size 256
            // the point (32, 3) is pixel (128, 12), whose bytes start at (12 * 256 + 128) * 4 =
            // 12800.
            int i = ((int)(y * size / 64f) * size + (int)(x * size / 64f)) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        Assert.Equal(0, At(0.5f, 0.5f).A);
        Assert.Equal(0, At(63.5f, 63.5f).A);
        Assert.Equal(255, At(32, 3).A);
        var berry = At(32, 52);
        // Margins instead of exact colours leave room for shading.
        Assert.True(berry.B > berry.G + 40 && berry.R > berry.G, $"the berry's middle is {berry}");
        var eye = At(22.5f, 33.5f);
        Assert.True(eye.R > 230 && eye.G > 230 && eye.B > 230, $"an eye is {eye}");
    }

    [Fact]
    public void WriteIconWritesTheFileAndExits()
    {
        string dir = Directory.CreateTempSubdirectory("bb-icon-").FullName;
        try
        {
            string path = Path.Combine(dir, "berry-brute.png");
            var o = new StringWriter();
            var e = new StringWriter();
            Assert.Equal(0, CommandLine.Run(["--write-icon", path], o, e));
            Assert.Equal("", o.ToString() + e.ToString());
            Assert.Equal(GameIcon.Draw(GameIcon.FileSize), Decode(File.ReadAllBytes(path)).Pixels);
            // The missing folder is not created here, so the write fails with exit 1. The writers
            // are reused, which works because the first run left them empty.
            Assert.Equal(1, CommandLine.Run(["--write-icon", Path.Combine(dir, "no-folder", "x.png")], o, e));
            Assert.StartsWith($"berry-brute: --write-icon {Path.Combine(dir, "no-folder", "x.png")}: ", e.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The desktop entry a release carries starts the program by name and names the
    /// icon file written beside it.</summary>
    [Fact]
    public void TheDesktopEntryStartsTheGameWithItsIcon()
    {
        var lines = File.ReadAllLines(Path.Combine(Levels.RepositoryFolder.Root, "packaging", "berry-brute.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Berry Brute", lines);
        Assert.Contains("Exec=berry-brute", lines);
        Assert.Contains("Icon=berry-brute", lines);
        Assert.Contains("Terminal=false", lines);
        // After the heading each line must be a key of plain letters and a value that is not
        // empty, so blank lines and comments fail too.
        Assert.All(lines.Skip(1), l => Assert.Matches("^[A-Za-z]+=.+$", l));
    }
}
