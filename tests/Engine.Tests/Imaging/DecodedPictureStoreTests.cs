using Quirelle.Engine.Imaging;
using SkiaSharp;

namespace Quirelle.Engine.Tests.Imaging;

/// <summary>Photos decoded just large enough for the canvas, once, for every process of an export.</summary>
public class DecodedPictureStoreTests
{
    /// <summary>A JPEG of that size, left half red and right half blue.</summary>
    private static byte[] Photo(int w, int h, int orientation = 1)
    {
        using var bmp = new SKBitmap(w, h);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Blue);
            canvas.DrawRect(0, 0, w / 2, h, new SKPaint { Color = SKColors.Red });
        }
        var jpeg = SKImage.FromBitmap(bmp).Encode(SKEncodedImageFormat.Jpeg, 90).ToArray();
        return orientation == 1 ? jpeg : ImageDecoderTests.WithOrientation(jpeg, orientation);
    }

    [Theory]
    [InlineData(4000, 3000, 1, 1707, 1280)] // a 12 MP photo covers the portrait canvas at half its size, then resampled
    [InlineData(4000, 3000, 6, 960, 1280)]  // the same photo turned upright by its orientation covers it turned
    [InlineData(3000, 4000, 1, 960, 1280)]
    [InlineData(400, 300, 1, 400, 300)]     // a small photo is never enlarged
    public void A_photo_is_decoded_just_large_enough_to_cover_the_canvas(int w, int h, int orientation, int width, int height)
    {
        var img = ImageDecoder.DecodeHere(Photo(w, h, orientation), 2048, (720, 1280));
        Assert.Equal((width, height), (img.Width, img.Height));
        var (red, blue) = orientation == 6 ? (0, (img.Height - 1) * img.Width) : (img.Height / 2 * img.Width + 4, img.Height / 2 * img.Width + img.Width - 5);
        Assert.True(img.Rgba[red * 4] > 200 && img.Rgba[red * 4 + 2] < 60, "the red half stays red");
        Assert.True(img.Rgba[blue * 4 + 2] > 200 && img.Rgba[blue * 4] < 60, "the blue half stays blue");
    }

    [Fact]
    public void Photos_saved_once_are_taken_by_their_bytes_and_anything_else_decodes_as_usual()
    {
        var dir = Directory.CreateTempSubdirectory("pictures").FullName;
        try
        {
            var a = Path.Combine(dir, "a.jpg");
            var b = Path.Combine(dir, "b.jpg");
            File.WriteAllBytes(a, Photo(1200, 900));
            File.WriteAllBytes(b, Photo(300, 500));
            File.WriteAllBytes(Path.Combine(dir, "bad.jpg"), "not a photo"u8.ToArray());
            var store = Path.Combine(dir, "photos.bin");
            DecodedPictureStore.Save(store, [a, b, a, Path.Combine(dir, "bad.jpg")]);
            Assert.False(File.Exists(store + ".part"));

            DecodedPictureStore.Shared = store;
            foreach (var photo in new[] { a, b })
            {
                var bytes = File.ReadAllBytes(photo);
                var taken = DecodedPictureStore.TryTake(bytes, ImageDecoder.MaxLongestSide, ImageDecoder.CoverSize);
                var here = ImageDecoder.DecodeHere(bytes, ImageDecoder.MaxLongestSide, ImageDecoder.CoverSize);
                Assert.NotNull(taken);
                Assert.Equal((here.Width, here.Height), (taken.Width, taken.Height));
                Assert.True(here.Rgba.AsSpan().SequenceEqual(taken.Rgba), "the very pixels a decoding here gives");
            }
            var other = Photo(64, 64);
            Assert.Null(DecodedPictureStore.TryTake(other, ImageDecoder.MaxLongestSide, ImageDecoder.CoverSize));
            Assert.Null(DecodedPictureStore.TryTake(File.ReadAllBytes(a), 100, ImageDecoder.CoverSize)); // decoded for another size
            Assert.Equal(64, ImageDecoder.Decode(other).Width);

            // A file cut short (an export that was killed while writing it) is no store at all.
            var whole = File.ReadAllBytes(store);
            File.WriteAllBytes(store, whole[..(whole.Length / 2)]);
            DecodedPictureStore.Shared = store;
            Assert.Null(DecodedPictureStore.TryTake(File.ReadAllBytes(a), ImageDecoder.MaxLongestSide, ImageDecoder.CoverSize));
            Assert.Equal(1200, ImageDecoder.Decode(File.ReadAllBytes(a)).Width);
        }
        finally
        {
            DecodedPictureStore.Shared = null;
            Directory.Delete(dir, true);
        }
    }
}
