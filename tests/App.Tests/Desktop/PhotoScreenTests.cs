/*
 * Drives the desktop host's photo and arrange screens as a user would, and checks the answer that
 * reaches the module. Window sets up a runtime with input, the desktop host over the demo photos,
 * and receiver objects with the names the answers are addressed to. A test opens a screen with a
 * static host call, runs frames until it shows, and feeds presses and keys through Do. It then
 * compares the receivers' recorded messages, the toasts and the screen's own objects with what is
 * expected.
 */
using Quirelle.App;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Input;
using Quirelle.Engine.UI;
using Quirelle.Host.Desktop;
using Quirelle.Host.Desktop.Screens;

namespace Quirelle.Host.Tests.Desktop;

public class PhotoScreenTests
{
    /// <summary>
    /// Stands in for the module's objects. Messages arrive by method name, so these names must
    /// match the ones the host sends, and SpritePathString with and without the underscore are two
    /// different answers.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Heard = new();
        public void SpritePathString(string s) => Heard.Add("SpritePathString " + s);
        public void _SpritePathString(string s) => Heard.Add("_SpritePathString " + s);
        public void AfterImageSelectionDone(string s) => Heard.Add("AfterImageSelectionDone " + s);
        public void AfterReArrangeImagesDone(string s) => Heard.Add("AfterReArrangeImagesDone " + s);
    }

    /// <summary>The window's host with its screens, over the demo photos; the receivers hear every answer.</summary>
    private sealed class Window : IDisposable
    {
        public readonly TestRuntime T = new();
        public readonly List<string> Toasts = new();
        public readonly List<string> Heard = new();
        public readonly IReadOnlyList<string> Demo;

        public Window()
        {
            var demo = DemoContent.Load(ContentPaths.DemoDir);
            Demo = demo.Photos;
            // Do looks this system up for each step, so it has to be there before any keys are
            // pressed.
            T.Runtime.AddSystem(new InputState());
            // The desktop host is given the runtime's existing host and then registered on it.
            // Toasts go to a list instead of a window.
            var host = new DesktopHost(T.Runtime.Host, demo, T.Runtime.Log, new DesktopServices
            {
                Screens = new HostScreenDeck(T.Runtime),
                TellUser = Toasts.Add,
            });
            T.Runtime.Host.Register(host);
            foreach (var name in new[] { "UserData", "UserDataVexa", "ContentCreater" })
            {
                var receiver = T.Runtime.CreateObject(name).AddComponent<Receiver>();
                // Keeps the receiver alive if a scene load happens before the answer comes.
                T.Runtime.KeepAcrossLoads(receiver.Owner);
                receivers.Add((name, receiver));
            }
        }

        /// <summary>
        /// Field initialisers run before the constructor's body, so the list exists when the
        /// constructor fills it.
        /// </summary>
        private readonly List<(string Name, Receiver Receiver)> receivers = new();

        /// <summary>
        /// Read afresh on each use. Messages are grouped by receiver and are in order of arrival
        /// only within one receiver.
        /// </summary>
        public IEnumerable<string> Answers => receivers.SelectMany(r => r.Receiver.Heard.Select(h => r.Name + " " + h));

        /// <summary>
        /// Null when the screen is not open, which the tests use to see that it has closed.
        /// </summary>
        public SceneObject? Screen(string path) => T.Runtime.Find(HostScreenDeck.RootName)?.Find(path);

        /// <summary>Runs the user's steps on the screen in front: a control's path is pressed, "back" and "enter" are keys.</summary>
        public void Do(string screen, IEnumerable<string> steps)
        {
            foreach (var step in steps)
            {
                var keys = T.Runtime.GetSystem<InputState>()!;
                // The fixed words are tried first, then arrow names, then typed text. Anything
                // left is taken as a control's path below the screen, and a path with nothing to
                // press throws, so a misspelt step cannot pass unnoticed.
                if (step == "back") keys.PressBack();
                else if (step == "enter") keys.PressConfirm();
                else if (step == "space") keys.PressSelect();
                else if (step == "tab") keys.PressEditKey(EditKey.Tab);
                else if (Enum.TryParse<ArrowKey>(step, out var arrow)) keys.PressArrow(arrow);
                else if (step.StartsWith("type:", StringComparison.Ordinal)) keys.Type(step[5..]);
                else (Screen(screen + "/" + step)?.GetComponent<IPressable>() ?? throw new InvalidOperationException("nothing to press at " + step)).Press();
                // One frame for each step lets the screen handle a key before the next one comes.
                T.Runtime.RunFrames(1);
            }
            // Two more frames give the screen time to close and its answer time to arrive.
            T.Runtime.RunFrames(2);
        }

        public void Dispose() => T.Dispose();
    }

    // The calls that ask for photos, what the user does on the screen, and the answer the module
    // hears ({1} to {4} are the demo photos in order).
    [Theory]
    [InlineData(".activities.GallleryActivity", "OpenGallery", "PhotoScreen", "Photos/Grid/Photo1 Photos/Grid/Photo0 Buttons/Done", "UserData SpritePathString {2}?{1}?{2}?{1}")]
    [InlineData(".PhotoSelectionMagicActivity", "CallGellery", "PhotoScreen", "Right Right space Photos/Grid/Photo0 Photos/Grid/Photo2 Photos/Grid/Photo3 enter", "UserData SpritePathString {1}?{4}?{1}?{4}")]
    [InlineData(".activities.GallleryActivity", "OpenGallery", "PhotoScreen", "Photos/Grid/Photo3 back", "UserData SpritePathString {1}?{2}?{3}?{4}")]
    [InlineData(".VexaPhotoSelectionMagicActivity", "Call", "PhotoScreen", "Photos/Grid/Photo0 Photos/Grid/Photo2 Buttons/Done", "UserDataVexa AfterImageSelectionDone {3}")]
    [InlineData(".ArrangeActivity", "CallForReArrange", "ArrangeScreen", "Move/Later Move/Later Buttons/Done", "UserData SpritePathString {2}?{3}?{1}?{4}")]
    [InlineData(".ArrangeActivity", "Call", "ArrangeScreen", "Down space Up Left Right Right enter", "UserData SpritePathString {1}?{2}?{4}?{3}")]
    [InlineData(".ArrangeActivity", "Call", "ArrangeScreen", "Move/Later back", "UserData SpritePathString {1}?{2}?{3}?{4}")]
    [InlineData(".ArrangeActivity", "Call", "ArrangeScreen", "Right tab tab enter Buttons/Done", "UserData SpritePathString {1}?{3}?{2}?{4}")]
    // Space on a button that Tab reached presses the button only: the photo is not also picked up, so the arrow after it only moves the selection.
    [InlineData(".ArrangeActivity", "Call", "ArrangeScreen", "Right tab tab space Right Buttons/Done", "UserData SpritePathString {1}?{3}?{2}?{4}")]
    public void The_photo_screens_answer_with_what_the_user_chose_and_their_back_key_with_the_default(string suffix, string method, string screen, string steps, string expected)
    {
        // Fewer than four picks are repeated in order to fill four places: photos 2 and 1 give 2,
        // 1, 2, 1. Pressing a picked photo unpicks it, so in the second case the photo picked with
        // space is dropped again and 1 and 4 remain. The Vexa request takes one photo, and a later
        // pick replaces the earlier. In the arrange screen, two moves later carry photo 1 past 2
        // and 3, which gives 2, 3, 1, 4.
        using var w = new Window();
        w.T.Runtime.Host.CallStatic(suffix, method, w.T.Runtime.Host.CurrentActivity);
        w.T.Runtime.RunFrames(2);
        Assert.True(w.Screen(screen)?.ActiveInHierarchy);
        // Steps are separated by spaces, so a step in these cases cannot itself contain one.
        w.Do(screen, steps.Split(' '));

        Assert.Null(w.Screen(screen));
        // Comparing the whole list also proves that there was one answer only, and that the other
        // receivers heard nothing.
        Assert.Equal([Expand(expected, w.Demo)], w.Answers);
    }

    [Fact]
    public void A_theme_s_photo_request_counts_the_picks_refuses_more_and_waits_for_a_first_pick()
    {
        using var w = new Window();
        // The third number is how many photos the theme wants, here 2, and it shows up in the
        // title and the counter.
        w.T.Runtime.Host.CallStatic("", "ImageSelection", w.T.Runtime.Host.CurrentActivity, 720, 1280, 2, "", "", 50);
        w.T.Runtime.RunFrames(2);
        Assert.Equal("Choose 2 photos", w.Screen("PhotoScreen/Title")?.GetComponent<Text>()?.Content);

        // With nothing picked, Enter gives a toast and no answer, and the screen stays open.
        w.Do("PhotoScreen", ["enter"]);
        Assert.Contains("Pick at least one photo first.", w.Toasts);
        Assert.NotNull(w.Screen("PhotoScreen"));

        // The third press exceeds the limit of 2, so it is refused and the first two picks stand.
        w.Do("PhotoScreen", ["Photos/Grid/Photo3", "Photos/Grid/Photo2", "Photos/Grid/Photo1"]);
        Assert.Contains("All 2 photos are picked: unpick one to pick another.", w.Toasts);
        Assert.Equal("2 of 2", w.Screen("PhotoScreen/Counter")?.GetComponent<Text>()?.Content);
        // The badge shows the place in the order of picking, not in the grid: Photo3 was pressed
        // first.
        Assert.Equal("1", w.Screen("PhotoScreen/Photos/Grid/Photo3/Badge/Number")?.GetComponent<Text>()?.Content);
        Assert.False(w.Screen("PhotoScreen/Photos/Grid/Photo1/Badge")?.ActiveSelf);

        w.Do("PhotoScreen", ["Buttons/Done"]);
        // Two photos were asked for and two picked, so nothing is repeated. This request is
        // answered to ContentCreater rather than UserData.
        Assert.Equal([Expand("ContentCreater _SpritePathString {4}?{3}", w.Demo)], w.Answers);
    }

    [Fact]
    public void Dropped_photos_join_the_screen_in_name_order_and_an_unreadable_one_leaves_it_with_a_toast()
    {
        using var w = new Window();
        var folder = Directory.CreateDirectory(Path.Combine(w.T.DataDir, "trip")).FullName;
        // b.jpg is copied before a.JPG so that name order differs from the order of creation, and
        // the capital extension checks that case does not matter.
        File.Copy(w.Demo[1], Path.Combine(folder, "b.jpg"));
        File.Copy(w.Demo[0], Path.Combine(folder, "a.JPG"));
        // The extension says photo but the content does not, so this file is found out only when
        // it is read.
        File.WriteAllText(Path.Combine(folder, "c.png"), "no picture");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "no picture either");
        var single = Path.Combine(w.T.DataDir, "single.jpg");
        File.Copy(w.Demo[2], single);
        w.T.Runtime.Host.CallStatic(".activities.GallleryActivity", "OpenGallery", w.T.Runtime.Host.CurrentActivity);
        w.T.Runtime.RunFrames(2);

        var empty = Directory.CreateDirectory(Path.Combine(w.T.DataDir, "empty")).FullName;
        var note = Path.Combine(w.T.DataDir, "notes.md");
        File.WriteAllText(note, "");
        // One drop mixes a folder, a photo, a file of another type and an empty folder, and each
        // must be handled without stopping the rest.
        w.T.Runtime.GetSystem<InputState>()!.Drop([folder, single, note, empty]);
        w.T.Runtime.RunFrames(3);

        var cells = w.Screen("PhotoScreen/Photos/Grid")!.Children;
        // The 4 demo photos, 2 from the folder and the single one. The text file in the folder
        // adds no cell.
        Assert.Equal(7, cells.Count);
        Assert.Contains("c.png cannot be read as a photo and was left out.", w.Toasts);
        Assert.Contains("notes.md is not a photo.", w.Toasts);
        Assert.Contains("The folder empty has no photos.", w.Toasts);
        Assert.All(cells, c => Assert.NotNull(c.Find("Picture")?.GetComponent<RawImage>()?.Texture));

        // New photos follow the demo's Photo0 to Photo3: a.JPG is Photo4, b.jpg is Photo5 and the
        // single one is Photo6. The three picks in this order leave the fourth place to repeat the
        // first, b.jpg.
        w.Do("PhotoScreen", ["Photos/Grid/Photo5", "Photos/Grid/Photo4", "Photos/Grid/Photo6", "Buttons/Done"]);
        var a = Path.Combine(folder, "a.JPG");
        var b = Path.Combine(folder, "b.jpg");
        Assert.Equal([$"UserData SpritePathString {b}?{a}?{single}?{b}"], w.Answers);
    }

    [Fact]
    public void A_typed_folder_joins_the_screen_and_the_field_keeps_its_keys()
    {
        using var w = new Window();
        var folder = Directory.CreateDirectory(Path.Combine(w.T.DataDir, "my trip")).FullName;
        var photo = Path.Combine(folder, "x.jpg");
        File.Copy(w.Demo[3], photo);
        w.T.Runtime.Host.CallStatic(".activities.GallleryActivity", "OpenGallery", w.T.Runtime.Host.CurrentActivity);
        w.T.Runtime.RunFrames(2);

        // The steps are given as an array because the typed text contains spaces. The spaces and
        // quotes around the path must be stripped before the folder is found.
        w.Do("PhotoScreen", ["Folder/Field", "type:  \"" + folder + "\" ", "Folder/Add"]);
        Assert.Equal(5, w.Screen("PhotoScreen/Photos/Grid")!.ChildCount);
        // The field is emptied once its folder has been added.
        Assert.Equal("", w.Screen("PhotoScreen/Folder/Field")?.GetComponent<InputField>()?.Value);

        // Space and the arrows typed into the field do not pick; a click on a photo takes the keys back, so Enter is "Done".
        w.Do("PhotoScreen", ["Folder/Field", "type:abc", "space", "Left", "Photos/Grid/Photo4", "enter"]);
        // Photo4 is the added photo and the only pick, so it fills all four places. Had the typed
        // space picked a photo, that photo would be in the answer too.
        Assert.Equal([$"UserData SpritePathString {photo}?{photo}?{photo}?{photo}"], w.Answers);
    }

    [Fact]
    public void Tab_reaches_the_folder_field_and_a_missing_folder_is_told_with_the_text_kept()
    {
        using var w = new Window();
        var missing = Path.Combine(w.T.DataDir, "nowhere");
        w.T.Runtime.Host.CallStatic(".activities.GallleryActivity", "OpenGallery", w.T.Runtime.Host.CurrentActivity);
        w.T.Runtime.RunFrames(2);

        // Tab moves the keys to the field, so Enter there submits the folder instead of finishing
        // the screen, and the last check finds no answer.
        w.Do("PhotoScreen", ["tab", "type:" + missing, "enter"]);
        Assert.Contains($"There is no folder {missing}.", w.Toasts);
        // The text stays so that the user can correct it, unlike after a folder that was added.
        Assert.Equal(missing, w.Screen("PhotoScreen/Folder/Field")?.GetComponent<InputField>()?.Value);
        Assert.Empty(w.Answers);
    }

    /// <summary>
    /// Outer spaces and one pair of either kind of quotes are removed, while a space inside the
    /// path stays. Text that is only spaces gives null.
    /// </summary>
    [Theory]
    [InlineData("  \"/a/b c\"  ", "/a/b c")]
    [InlineData("'/a/b'", "/a/b")]
    [InlineData("   ", null)]
    public void A_typed_folder_loses_its_quotes_and_spaces(string typed, string? expected) =>
        Assert.Equal(expected, PhotoScreen.TypedPath(typed));

    /// <summary>
    /// Covers the tilde followed by a path and the tilde alone.
    /// </summary>
    [Fact]
    public void A_typed_home_folder_is_the_user_s()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, "Pictures"), PhotoScreen.TypedPath("~/Pictures"));
        Assert.Equal(Path.GetFullPath(home), PhotoScreen.TypedPath("~"));
    }

    /// <summary>
    /// Puts the demo photos' paths in place of the numbered marks. Marks count from 1 while the
    /// screen's cells count from 0, so {1} is the photo in Photo0.
    /// </summary>
    private static string Expand(string text, IReadOnlyList<string> demo)
    {
        // The braces are part of the searched text, so {1} cannot match the start of a mark such
        // as {10}.
        for (var i = 0; i < demo.Count; i++) text = text.Replace("{" + (i + 1) + "}", demo[i]);
        return text;
    }
}
