/*
 * Turns a PNG stream into RGBA rows without holding the whole picture. TryOpen checks the
 * fixed-size header and walks the chunks up to the first IDAT, collecting palette and
 * transparency, then sets up a decompressor over PixelData, which joins consecutive IDAT chunks.
 * After that, each ReadRow inflates one filtered row, undoes its filter using the row before it,
 * and expands the samples to RGBA. Rows therefore come only in order, from the top, and the caller
 * stops after Height of them. The stream must be seekable, because checksums and unused chunks are
 * skipped by moving its position.
 */
using System.IO.Compression;

namespace Quirelle.Engine.Imaging;

/// <summary>
/// Reads a non-interlaced PNG one row at a time, as RGBA, straight from its file: the large
/// PNGs that would not fit whole are scaled down as they are read (the general decoder reads
/// PNGs only whole). Every colour type and bit depth of the format is read; 16-bit samples keep
/// their high byte.
/// </summary>
internal sealed class PngRowReader : IDisposable
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly Stream file;
    /// <summary>
    /// rowBytes is the packed row length without its filter byte. pixelBytes is the distance back
    /// to the matching byte of the pixel to the left, as the row filters count it.
    /// </summary>
    private readonly int depth, colorType, channels, rowBytes, pixelBytes;
    private readonly byte[] palette = new byte[256 * 4];
    /// <summary>
    /// Colour that counts as fully transparent, as raw samples at the file's own depth. Samples are
    /// never negative, so -1 matches nothing until a tRNS chunk sets a key.
    /// </summary>
    private readonly int[] transparentKey = [-1, -1, -1];
    /// <summary>
    /// Unfiltered bytes of this row and the one above, swapped on each read. Both start as zeros,
    /// which is what the filters expect above the first row.
    /// </summary>
    private byte[] current, previous;
    private Stream? pixels;

    public int Width { get; }
    public int Height { get; }

    private PngRowReader(Stream file, int width, int height, int depth, int colorType)
    {
        this.file = file;
        Width = width;
        Height = height;
        this.depth = depth;
        this.colorType = colorType;
        channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new ImageDecodeException("the PNG has an unknown colour type") };
        // Rounds up to whole bytes: 10 pixels of one 1-bit channel give (10 + 7) / 8 = 2. The long
        // arithmetic keeps the product from overflowing before the division.
        rowBytes = (int)(((long)width * channels * depth + 7) / 8);
        // Samples under 8 bits would give 0 here, and the filters then step back one whole byte
        // instead. 16-bit RGB gives 3 × 16 / 8 = 6.
        pixelBytes = Math.Max(1, channels * depth / 8);
        current = new byte[rowBytes];
        previous = new byte[rowBytes];
        // Entries start opaque, so those a shorter tRNS chunk does not reach keep full alpha.
        for (var i = 0; i < 256; i++) palette[i * 4 + 3] = 255;
    }

    /// <summary>A reader over a PNG (which it then owns), or null when it is not a PNG this reader takes (not PNG, or interlaced).</summary>
    public static PngRowReader? TryOpen(Stream file)
    {
        try
        {
            // Signature (8), chunk length and type (8), and the IHDR data (13). Width is at 16,
            // height at 20, depth at 24, colour type at 25 and the interlace flag at 28.
            var head = new byte[8 + 8 + 13];
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.AsSpan(0, 8).SequenceEqual(Signature)
                || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R' || head[28] != 0)
            {
                file.Dispose();
                return null;
            }
            int BigEndian(int at) => head[at] << 24 | head[at + 1] << 16 | head[at + 2] << 8 | head[at + 3];
            var reader = new PngRowReader(file, BigEndian(16), BigEndian(20), head[24], head[25]);
            file.Position += 4; // the header's checksum
            reader.ReadUpToPixels();
            return reader;
        }
        catch
        {
            // The stream is closed on failure as well as on a null return, so the caller has only
            // a returned reader to dispose.
            file.Dispose();
            throw;
        }
    }

    /// <summary>Reads the chunks before the first pixel data (the palette and its transparency).</summary>
    private void ReadUpToPixels()
    {
        while (true)
        {
            var (length, type) = ChunkHeader();
            if (type == "IDAT")
            {
                // The stream now stands at the first IDAT's data, and from here on only PixelData
                // moves it.
                pixels = new ZLibStream(new PixelData(file, length), CompressionMode.Decompress);
                return;
            }
            if (type == "IEND") throw new ImageDecodeException("the PNG holds no pixels");
            // Palette chunks above 1 MiB are skipped like unknown ones, so a claimed length cannot
            // force a large allocation.
            var data = length <= 1 << 20 && type is "PLTE" or "tRNS" ? ReadExactly(length) : null;
            // A chunk that was read has already moved the position past its data; only a skipped
            // one needs this. The next step passes the checksum in both cases.
            if (data == null) file.Position += length;
            file.Position += 4;
            if (type == "PLTE" && data != null)
                for (var i = 0; i < Math.Min(256, data.Length / 3); i++)
                    (palette[i * 4], palette[i * 4 + 1], palette[i * 4 + 2]) = (data[i * 3], data[i * 3 + 1], data[i * 3 + 2]);
            if (type == "tRNS" && data != null)
            {
                // The layout depends on the colour type: one alpha byte per palette entry, or a
                // two-byte big-endian key per channel, whatever the depth. Types 4 and 6 carry
                // their own alpha, so the chunk is ignored for them.
                if (colorType == 3) for (var i = 0; i < Math.Min(256, data.Length); i++) palette[i * 4 + 3] = data[i];
                else if (colorType == 0 && data.Length >= 2) transparentKey[0] = data[0] << 8 | data[1];
                else if (colorType == 2 && data.Length >= 6)
                    for (var k = 0; k < 3; k++) transparentKey[k] = data[2 * k] << 8 | data[2 * k + 1];
            }
        }
    }

    private (int Length, string Type) ChunkHeader()
    {
        var h = ReadExactly(8);
        var length = h[0] << 24 | h[1] << 16 | h[2] << 8 | h[3];
        // Lengths are four unsigned bytes, so one with the top bit set turns negative as an int.
        if (length < 0) throw new ImageDecodeException("the PNG is corrupt (a chunk claims a negative length)");
        return (length, System.Text.Encoding.ASCII.GetString(h, 4, 4));
    }

    private byte[] ReadExactly(int count)
    {
        var b = new byte[count];
        if (file.ReadAtLeast(b, count, throwOnEndOfStream: false) < count) throw new ImageDecodeException("the image file is truncated");
        return b;
    }

    /// <summary>Reads the next row into <paramref name="rgba"/> (Width × 4 bytes, unpremultiplied).</summary>
    public void ReadRow(Span<byte> rgba)
    {
        (previous, current) = (current, previous);
        // Each row begins with a byte naming its filter. ReadByte gives -1 once the data has run
        // out, which is reported as truncation.
        var filter = pixels!.ReadByte();
        if (filter < 0 || pixels.ReadAtLeast(current, rowBytes, throwOnEndOfStream: false) < rowBytes)
            throw new ImageDecodeException("the image file is truncated");
        Unfilter(filter);
        Expand(rgba);
    }

    /// <summary>
    /// Works in place from left to right, because c[i - bpp] must already be restored when c[i]
    /// needs it. Additions wrap modulo 256, as the format requires.
    /// </summary>
    private void Unfilter(int filter)
    {
        var c = current;
        var p = previous;
        var bpp = pixelBytes;
        switch (filter)
        {
            case 0: break;
            // The first pixel has no left neighbour, which counts as 0, so its bytes stay as they
            // are.
            case 1: for (var i = bpp; i < rowBytes; i++) c[i] += c[i - bpp]; break;
            case 2: for (var i = 0; i < rowBytes; i++) c[i] += p[i]; break;
            case 3:
                // The sum is taken as an int, so 255 + 255 halves to 255 instead of wrapping
                // first.
                for (var i = 0; i < rowBytes; i++) c[i] += (byte)(((i >= bpp ? c[i - bpp] : 0) + p[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < rowBytes; i++)
                {
                    int a = i >= bpp ? c[i - bpp] : 0, b = p[i], d = i >= bpp ? p[i - bpp] : 0;
                    // Distances of left, above and upper left from a + b - d; ties prefer them in
                    // that order. With a = 10, b = 20, d = 12 they are 8, 2 and 6, so 20 is added.
                    int pa = Math.Abs(b - d), pb = Math.Abs(a - d), pc = Math.Abs(a + b - 2 * d);
                    c[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : d);
                }
                break;
            default: throw new ImageDecodeException("the PNG is corrupt (an unknown row filter)");
        }
    }

    /// <summary>
    /// Index counts samples, not pixels. Smaller depths pack the leftmost sample in the highest
    /// bits: at depth 2, sample 5 is in byte 1 with shift 8 - 2 × 2 = 4, masked with 3.
    /// </summary>
    private int Sample(int index)
    {
        if (depth == 8) return current[index];
        if (depth == 16) return current[index * 2] << 8 | current[index * 2 + 1];
        var perByte = 8 / depth;
        var shift = 8 - depth * (index % perByte + 1);
        return (current[index / perByte] >> shift) & ((1 << depth) - 1);
    }

    /// <summary>
    /// Stretches small depths over the full range, so the largest sample becomes 255: at depth 4,
    /// 10 gives 10 × 255 / 15 = 170.
    /// </summary>
    private byte Level(int sample) => depth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    private void Expand(Span<byte> rgba)
    {
        for (var x = 0; x < Width; x++)
        {
            var o = x * 4;
            switch (colorType)
            {
                case 0:
                {
                    var s = Sample(x);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = Level(s);
                    // Compares the raw sample, not its 8-bit level, since two 16-bit values can
                    // share a high byte while only one is the key.
                    rgba[o + 3] = s == transparentKey[0] ? (byte)0 : (byte)255;
                    break;
                }
                case 2:
                {
                    int r = Sample(x * 3), g = Sample(x * 3 + 1), b = Sample(x * 3 + 2);
                    (rgba[o], rgba[o + 1], rgba[o + 2]) = (Level(r), Level(g), Level(b));
                    rgba[o + 3] = r == transparentKey[0] && g == transparentKey[1] && b == transparentKey[2] ? (byte)0 : (byte)255;
                    break;
                }
                case 3:
                    // The sample is an index here, so it bypasses Level. Indexes past the end of
                    // the file's palette give opaque black.
                    palette.AsSpan(Sample(x) * 4, 4).CopyTo(rgba[o..]);
                    break;
                case 4:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = Level(Sample(x * 2));
                    rgba[o + 3] = Level(Sample(x * 2 + 1));
                    break;
                default:
                    for (var k = 0; k < 4; k++) rgba[o + k] = Level(Sample(x * 4 + k));
                    break;
            }
        }
    }

    public void Dispose()
    {
        pixels?.Dispose();
        // Disposing the decompressor does not close the file, because PixelData leaves it open.
        file.Dispose();
    }

    /// <summary>The compressed pixel data, which may be split over several IDAT chunks, as one stream.</summary>
    private sealed class PixelData(Stream file, int firstLength) : Stream
    {
        /// <summary>
        /// Bytes of the current chunk not yet handed out; at 0 the stream stands at that chunk's
        /// checksum.
        /// </summary>
        private int left = firstLength;
        private bool ended;

        public override int Read(byte[] buffer, int offset, int count)
        {
            // A loop, because an IDAT chunk may be empty and returning 0 for it would signal the
            // end of the data. The first chunk of another type ends the stream for good.
            while (left == 0 && !ended)
            {
                file.Position += 4; // the checksum of the chunk just read
                var h = new byte[8];
                if (file.ReadAtLeast(h, 8, throwOnEndOfStream: false) < 8) { ended = true; break; }
                var type = System.Text.Encoding.ASCII.GetString(h, 4, 4);
                if (type != "IDAT") { ended = true; break; }
                left = h[0] << 24 | h[1] << 16 | h[2] << 8 | h[3];
            }
            if (left == 0) return 0;
            // Capped at the chunk's remainder so that checksum bytes never reach the decompressor;
            // a shorter read than asked for is normal.
            var n = file.Read(buffer, offset, Math.Min(count, left));
            if (n <= 0) { ended = true; left = 0; return 0; }
            left -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
