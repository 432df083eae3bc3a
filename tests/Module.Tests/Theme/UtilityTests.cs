/*
 * Checks small theme and editor components one by one, each in a BeatRig of its own. A test adds
 * the component, fills in its fields, runs a frame so that its start-up work sees them, and then
 * reads the result from the scene objects. Some components meet through static state, such as the
 * recording size in RecordVideo or the Instance of UserDataVexa and StackManagerVexa, and the
 * tests set that state by hand. For those the order matters: the static has to hold the right
 * object before the action that reads it.
 */
using System.Numerics;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using Quirelle.Module.Tests.BeatSync;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.Theme;

public class UtilityTests
{
    [Fact]
    public void Switch_order_brings_each_loop_picture_and_its_partner_to_the_front_in_turn()
    {
        using var rig = new BeatRig();
        var stack = rig.Runtime.CreateObject("Stack", rectTransform: true);
        var others = rig.Runtime.CreateObject("Others", rectTransform: true);
        Image Picture(SceneObject parent, string name) => rig.Runtime.CreateObject(name, parent, true).AddComponent<Image>();
        var order = rig.Add<SwitchOrderVexa>();
        order.loopImages = [Picture(stack, "a"), Picture(stack, "b"), Picture(stack, "c")];
        order.otherImages = [Picture(others, "x"), Picture(others, "y"), Picture(others, "z")];
        rig.Runtime.Step();
        var fronts = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            order.switchImageOrder();
            // The last child of a parent is drawn on top of its siblings, so the name at the end
            // of each list is the picture in front.
            fronts.Add(stack.Children[^1].Name + others.Children[^1].Name);
        }
        // The fourth call wraps round to the first pair.
        Assert.Equal(["ax", "by", "cz", "ax"], fronts);
    }

    [Fact]
    public void Overlay_changes_cycle_from_the_second_and_the_choice_is_kept_for_the_recording()
    {
        using var rig = new BeatRig();
        var overlay = rig.Add<ChangeOverlayVexa>();
        // All three objects start active, so the first change must hide the others as well as show
        // its own.
        overlay.m_list = Enumerable.Range(0, 3).Select(i => rig.Runtime.CreateObject("o" + i)).ToArray();
        var shown = new List<(int, int)>();
        for (var i = 0; i < 4; i++)
        {
            overlay.change();
            shown.Add((Array.FindIndex(overlay.m_list, o => o.ActiveSelf), ChangeOverlayVexa.finalPosition));
            Assert.Single(overlay.m_list, o => o.ActiveSelf);
        }
        // The position moves on before it is shown, which makes index 1 the first choice; with
        // three overlays the order is 1, 2, 0, 1. The static finalPosition has to agree with the
        // visible overlay each time.
        Assert.Equal([(1, 1), (2, 2), (0, 0), (1, 1)], shown);
    }

    /// <summary>
    /// Only the aspect counts, not the size: 1080 × 1920 and 720 × 1280 are both 0.5625 and get the
    /// same scale. 480 × 854 is slightly narrower at 0.562 and is corrected in X instead, so one
    /// axis stays at 1 in each row.
    /// </summary>
    [Theory]
    [InlineData(480, 854, 1.0037, 1)]
    [InlineData(1080, 1920, 1, 0.9988)]
    [InlineData(720, 1280, 1, 0.9988)]
    public void Set_scaler_fits_the_screen_aspect_on_its_first_frame(int w, int h, double x, double y)
    {
        using var rig = new BeatRig();
        rig.Runtime.Screen.SetResolution(w, h, false);
        var standard = rig.Add<SetScaler>();
        var vexa = rig.Add<SetScalerVexa>();
        rig.Runtime.Step();
        // The two scalers are separate components that must give the same result, so both go
        // through the same checks.
        foreach (var s in new Component[] { standard, vexa })
        {
            Assert.Equal(x, s.Transform.LocalScale.X, 4);
            Assert.Equal(y, s.Transform.LocalScale.Y, 4);
            Assert.Equal(1, s.Transform.LocalScale.Z);
        }
    }

    [Fact]
    public void Rotate_object_spins_240_degrees_a_second_counter_clockwise()
    {
        using var rig = new BeatRig(fps: 8);
        var spinner = rig.Add<RotateObject>();
        rig.Runtime.RunFrames(1);
        // 240 degrees a second at 8 frames a second is 30 degrees for one frame, and a positive Z
        // angle turns counter-clockwise.
        Assert.Equal(30, spinner.Transform.LocalEulerAngles.Z, 3);
        Assert.Same(spinner, RotateObject.Instance);
    }

    [Fact]
    public void A_flipped_picture_shows_what_its_source_shows_at_the_end_of_the_same_frame()
    {
        using var rig = new BeatRig();
        var source = rig.Add<Image>("Source");
        var flip = rig.Add<VideoImageFlip>("Flip");
        var own = flip.Owner.AddComponent<Image>();
        flip.imgDuplicate = source;
        rig.Runtime.Step();
        var photo = Sprite.Create(new Texture2D(2, 2) { Name = "photo" });
        source.Sprite = photo;
        // Just one frame follows the change of the source, so a copy that lagged a frame behind
        // would still show the old picture and fail here.
        rig.Runtime.Step();
        Assert.Same(photo, own.Sprite);
    }

    [Fact]
    public void Canvas_scaler_stretches_to_the_saved_screen_and_restores()
    {
        using var rig = new BeatRig();
        (RecordVideo.width, RecordVideo.height) = (1080, 1440);
        // The recording size is static and is set before the scaler's first frame, which is when
        // the target gets its new scale.
        var scaler = rig.Add<MyCanvasScaler>();
        var target = rig.Runtime.CreateObject("Target", rectTransform: true).RectTransform!;
        target.LocalScale = new(2, 3, 4);
        (scaler.objectToResize, scaler.desiredWidth, scaler.desiredheight) = (target, 360, 720);
        rig.Runtime.Step();
        // X keeps its 2, Y is halved from 3 to 1.5, and Z becomes 0 whatever it was before.
        Assert.Equal(new Vector3(2, 1.5f, 0), target.LocalScale);
        Assert.Contains(" originalScaleX: 2   originalScaleY: 3  desiredWidth:360  desiredheight:720  finalScaleY: 1.5", rig.Log.Texts);
        scaler.restoreOriginalScale();
        // Z comes back as 4 although the resize set it to 0, so the scaler must hold on to the
        // whole original scale.
        Assert.Equal(new Vector3(2, 3, 4), target.LocalScale);
    }

    [Fact]
    public void Render_texture_view_releases_the_old_target_and_shows_the_new_one()
    {
        using var rig = new BeatRig();
        var camera = rig.Add<Camera>("Camera", rect: false);
        var old = new RenderTexture(4, 4);
        camera.TargetTexture = old;
        var view = rig.Add<ResizeRenderTexture>();
        view.mycamera = camera;
        view.rawimg = rig.Add<RawImage>("View");
        rig.Runtime.Step();
        // The replaced target must be released, or its graphics memory would stay in use with
        // nothing drawing to it.
        Assert.False(old.IsCreated);
        Assert.NotSame(old, camera.TargetTexture);
        // Camera, view and raw image must share one texture object: the camera draws into it and
        // the raw image shows it, so a second texture would leave the view without the camera's
        // picture.
        Assert.Same(view.texture, camera.TargetTexture);
        Assert.Same(view.texture, view.rawimg.Texture);
        Assert.Equal((720, 1280, 24, 8), (view.texture!.Width, view.texture.Height, view.texture.DepthBits, view.texture.AntiAliasing));
    }

    [Fact]
    public void Anniversary_card_copies_each_first_text_into_its_second()
    {
        using var rig = new BeatRig();
        var card = rig.Add<SetAnniVersaryCardTextVexa>();
        Text T(string content) { var t = rig.Add<Text>(content); t.Content = content; return t; }
        (card.happyAnni, card.date, card.jornystarted, card.month, card.bride, card.groom) = (T("Happy"), T("12"), T("2019"), T("June"), T("Ann"), T("Ben"));
        (card.happyAnni2, card.date1, card.jornystarted2, card.month1, card.bride1, card.groom1) = (T(""), T(""), T(""), T(""), T(""), T(""));
        rig.Runtime.Step();
        // The six sources hold different texts, so a copy that went to the wrong partner would
        // show up here.
        Assert.Equal(["Happy", "12", "2019", "June", "Ann", "Ben"],
            new[] { card.happyAnni2, card.date1, card.jornystarted2, card.month1, card.bride1, card.groom1 }.Select(t => t!.Content));
    }

    [Fact]
    public void Menu_gear_shows_first_and_hides_on_toggle()
    {
        using var rig = new BeatRig();
        var menu = rig.Add<UIManagerScripts>();
        menu.gearImage = menu.Owner.AddComponent<Animator>();
        // Hidden is set first so that the check after the frame proves the menu's start-up cleared
        // it, rather than finding the default value.
        menu.gearImage.SetBool("isHidden", true);
        rig.Runtime.Step();
        Assert.False(menu.gearImage.GetBool("isHidden"));
        menu.ToggleMenu();
        Assert.True(menu.gearImage.GetBool("isHidden"));
    }

    [Fact]
    public void A_filter_toggle_hides_the_first_half_and_shows_its_own_picture()
    {
        using var rig = new BeatRig();
        var editor = rig.Runtime.CreateObject("Editor").AddComponent<UserDataVexa>();
        editor.VideoImg = Enumerable.Range(0, 6).Select(i => rig.Add<Image>("pic" + i)).ToArray();
        UserDataVexa.Instance = editor;
        var toggle = rig.Add<Toggle>("Filter4");
        var filter = toggle.Owner.AddComponent<ToggleSelectionFilterVexa>();
        filter.m_position = 4;
        rig.Runtime.Step();
        // The static is assigned again after the frame, so that the toggle handler works on this
        // editor and its six pictures.
        UserDataVexa.Instance = editor;
        // Picture 4 is hidden beforehand, so finding it active later can only be the toggle's
        // doing.
        editor.VideoImg[4].Owner.SetActive(false);
        toggle.IsOn = true;
        // Of six pictures the first half, 0 to 2, is hidden. Picture 4 is shown because m_position
        // is 4, and 3 and 5 were active from the start.
        Assert.Equal([false, false, false, true, true, true], editor.VideoImg.Select(p => p.Owner.ActiveSelf));
        Assert.Equal(4, ToggleSelectionFilterVexa.finalPosition);
        toggle.IsOn = false;
        Assert.True(editor.VideoImg[4].Owner.ActiveSelf);   // turning off changes nothing
    }

    [Fact]
    public void A_theme_toggle_names_the_built_in_theme_in_the_store()
    {
        using var rig = new BeatRig();
        var store = rig.Runtime.CreateObject("Store").AddComponent<StackManagerVexa>();
        var toggle = rig.Add<Toggle>("ThemeToggle");
        var pick = toggle.Owner.AddComponent<ToggleSelectionVexa>();
        pick.m_Text = "Birthday";
        rig.Runtime.Step();
        StackManagerVexa.Instance = store;
        toggle.IsOn = true;
        // Switching the toggle on writes its m_Text into the store, which is how the chosen theme
        // becomes known outside the toggle.
        Assert.Equal("Birthday", store.Theamname);
    }
}
