/*
 * Compares the two ways UserData turns photo files into sprites: AsyncImageLoad, a task spread
 * over frames, and ImagesSelectedByUser, which is finished when it returns. Both take their paths
 * from StackManager's Card_splitPath, which the tests set directly, and both put their result in
 * Card_GetImages. The copy step, copyTextureAsync, is also run by hand to count its waits.
 * MainMenu is loaded first, before UserData.Instance is used.
 */
using System.Collections;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Editor;

/// <summary>The user's photos decoded into sprites: spread over frames with the pixel budget, and all at once.</summary>
public class PhotoLoadTests
{
    [Theory]
    [InlineData(33_333, 3, 0)]     // 99 999 pixels: no wait
    [InlineData(400, 250, 1)]      // exactly 100 000: one wait, after the last pixel
    [InlineData(1000, 1000, 10)]   // a megapixel photo: ten frames
    [InlineData(1, 1, 0)]
    public void Copy_waits_one_frame_per_hundred_thousand_pixels_and_keeps_every_pixel(int width, int height, int waits)
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenu);
        var editor = UserData.Instance!;
        // Emptied so that the single sprite found below can only come from this copy.
        editor.Card_GetImages.Clear();
        var source = new Texture2D(width, height) { Name = "big.jpg" };
        // Opposite corners get different colours, so a copy that is flipped or stops early differs
        // from the source.
        source.SetPixel(0, 0, new Engine.Mathematics.Color(1, 0, 0, 1));
        source.SetPixel(width - 1, height - 1, new Engine.Mathematics.Color(0, 0, 1, 1));
        var calledBack = 0;

        var routine = editor.copyTextureAsync(source, false, () => calledBack++);
        // MoveNext returns true once per wait, so the loop counts waits without running engine
        // frames: 1000 by 1000 pixels at 100,000 per wait gives 10. The final call returns false
        // and is not counted.
        var frames = 0;
        while (routine.MoveNext()) frames++;

        Assert.Equal(waits, frames);
        Assert.Equal(1, calledBack);
        var sprite = Assert.Single(editor.Card_GetImages);
        var copy = (Texture2D)sprite.Texture;
        Assert.NotSame(source, copy);
        Assert.Equal(("big.jpg", width, height), (sprite.Name, copy.Width, copy.Height));
        Assert.True(copy.RawRgba.SequenceEqual(source.RawRgba));
        Assert.Equal((0f, 0f, (float)width, (float)height), (sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height));
    }

    [Fact]
    public void Both_ways_read_real_JPEG_and_PNG_files_in_path_order()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenu);
        var png = Path.Combine(t.DataDir, "drawn.png");
        var rgba = new byte[3 * 2 * 4];
        // Steps four bytes per pixel and sets the first and fourth to 255, which gives six opaque
        // red pixels.
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 3]) = (255, 255);
        PngWriter.Write(png, 3, 2, rgba);
        var store = StackManager.Instance!;
        // The tiny PNG sits between two larger photos, so an order based on size or file type
        // would show.
        store.Card_splitPath = [Photo(2), png, Photo(1)];
        var editor = UserData.Instance!;

        var task = editor.StartTask(editor.AsyncImageLoad())!;
        RunUntil(t, () => task.IsDone);
        // Copied out as plain values now, because the second load replaces what the list holds.
        var overFrames = editor.Card_GetImages.Select(s => (s.Name, s.Texture.Width, s.Texture.Height)).ToList();

        editor.ImagesSelectedByUser();
        var atOnce = editor.Card_GetImages.Select(s => (s.Name, s.Texture.Width, s.Texture.Height)).ToList();

        Assert.Equal(new[] { "photo2.jpg", "drawn.png", "photo1.jpg" }, overFrames.Select(p => p.Name));
        Assert.Equal(("drawn.png", 3, 2), overFrames[1]);
        Assert.True(overFrames[0].Width > 100);
        Assert.Equal(overFrames, atOnce);
        Assert.Contains("StackManager.Instance.Card_splitPath.Count 3", t.Lines);
        // Three lines for three photos, although both ways have run by now: only the load over
        // frames writes this line.
        Assert.Equal(3, t.Lines.Count(l => l == "Finished Copying Texture"));
    }

    [Fact]
    public void At_once_the_first_unreadable_file_ends_the_list_and_over_frames_it_is_left_out()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenu);
        var broken = Path.Combine(t.DataDir, "broken.jpg");
        File.WriteAllText(broken, "not a picture");
        StackManager.Instance!.Card_splitPath = [Photo(1), broken, Photo(3)];
        var editor = UserData.Instance!;

        editor.ImagesSelectedByUser();
        // Photo 3 is readable but comes after the broken file, so this way never adds it.
        Assert.Equal(new[] { "photo1.jpg" }, editor.Card_GetImages.Select(s => s.Name));

        var task = editor.StartTask(editor.AsyncImageLoad())!;
        RunUntil(t, () => task.IsDone);
        // Photo 1 appears once, so the task starts from an empty list and does not add to the
        // earlier result.
        Assert.Equal(new[] { "photo1.jpg", "photo3.jpg" }, editor.Card_GetImages.Select(s => s.Name));
        Assert.Contains(t.Log.Lines, l => l.Level == Engine.Platform.LogLevel.Error && l.Text.StartsWith("Photo " + broken));
    }

    [Fact]
    public void Without_a_path_list_the_photo_load_ends_after_its_first_line()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenu);
        var editor = UserData.Instance!;
        // Null means that no list was set; the task must log this and end within one frame instead
        // of failing.
        StackManager.Instance!.Card_splitPath = null;
        var task = editor.StartTask(editor.AsyncImageLoad())!;
        t.Runtime.Step();
        Assert.True(task.IsDone);
        Assert.Contains("StackManager.Instance.StackManager.Count is Nulled", t.Lines);
    }
}
