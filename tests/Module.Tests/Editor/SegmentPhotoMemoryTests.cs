using Quirelle.Engine.Imaging;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Editor;

/// <summary>The shared decode is process-wide: nothing else may decode while it is set.</summary>
[CollectionDefinition(nameof(SharedPhotoStore), DisableParallelization = true)]
public sealed class SharedPhotoStore;

/// <summary>
/// What an export's segment holds of the user's photos: they were decoded once for every
/// process, so a segment keeps no pixels of a photo it has not drawn, however many photos there are.
/// </summary>
[Collection(nameof(SharedPhotoStore))]
public class SegmentPhotoMemoryTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void A_segment_holds_no_pixels_of_photos_it_has_not_drawn_whatever_their_count(int count)
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenu);
        var photos = Enumerable.Range(0, count).Select(i => Photo(i % 4 + 1)).ToArray();
        var store = Path.Combine(t.DataDir, "photos.decoded");
        DecodedPictureStore.Save(store, photos);
        DecodedPictureStore.Shared = store;
        try
        {
            StackManager.Instance!.Card_splitPath = photos;
            var editor = UserData.Instance!;
            var task = editor.StartTask(editor.AsyncImageLoad())!;
            RunUntil(t, () => task.IsDone);

            Assert.Equal(count, editor.Card_GetImages.Count);
            var textures = editor.Card_GetImages.Select(s => (Texture2D)s.Texture).ToList();
            Assert.All(textures, x => Assert.True(x.Width > 100 && !x.IsReadable));
            Assert.Equal(0, textures.Sum(x => x.CpuBytes));
        }
        finally { DecodedPictureStore.Shared = null; }
    }

    [Fact]
    public void Outside_a_segment_a_loaded_photo_keeps_its_pixels_until_a_device_holds_them()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenu);
        StackManager.Instance!.Card_splitPath = [Photo(1)];
        var editor = UserData.Instance!;
        var task = editor.StartTask(editor.AsyncImageLoad())!;
        RunUntil(t, () => task.IsDone);

        var texture = (Texture2D)Assert.Single(editor.Card_GetImages).Texture;
        var direct = ImageDecoder.DecodeFile(Photo(1));
        Assert.True(texture.IsReadable);
        Assert.True(texture.RawRgba.SequenceEqual(direct.Rgba));
    }
}
