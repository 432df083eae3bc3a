using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.Theme;

/// <summary>
/// The editor scene with a photo list, and small theme templates built in code: picture slots
/// (each with two children, each child with a grandchild and a great-grandchild), duplicate
/// slots, a fade and a background picture, message slots, and a driver with its animator.
/// Templates are cloned under the theme holder the way the editor clones a theme.
/// </summary>
public sealed class SlotRig : IDisposable
{
    public SlotRig(string scene = SceneNames.MainMenu)
    {
        Engine = new ModuleTestEngine(withHost: false);
        Engine.Start();
        Engine.Load(scene);
        Engine.Runtime.Step();
        // The editor scene was loaded without a start string: the editor's start failed after it
        // had set its preview flag, so the rig's templates would keep their own pictures.
        UserData.isPreView = false;
    }

    public ModuleTestEngine Engine { get; }
    public EngineRuntime Runtime => Engine.Runtime;
    public UserData Editor => UserData.Instance!;
    public IEnumerable<string> Lines => Engine.Lines;

    /// <summary>Photos named p0, p1, ... put into the editor's list.</summary>
    public List<Sprite> SetPhotos(int count)
    {
        var photos = Enumerable.Range(0, count).Select(i => Photo("p" + i)).ToList();
        Editor.Card_GetImages.Clear();
        Editor.Card_GetImages.AddRange(photos);
        return photos;
    }

    public static Sprite Photo(string name) => Sprite.Create(new Texture2D(4, 4) { Name = name });

    /// <summary>A standard lyric theme template: slots Slot0.., duplicates, fade and background pictures, four message slots, quotes.</summary>
    public static SceneObject Template<TFiller, TDriver>(int slots, int duplicates = 2, string[]? quotes = null, bool fade = true)
        where TFiller : VideoSlotFiller, new() where TDriver : AnimationEventDriver, new()
    {
        var root = new SceneObject("Theme", rectTransform: true);
        var filler = root.AddComponent<TFiller>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        root.AddComponent<TDriver>();
        filler.MainpreviewAnim = animator;

        filler.VideoImg = Enumerable.Range(0, slots).Select(i => Slot(root, "Slot" + i)).ToArray();
        var dupHolder = Child(root, "Duplicates");
        filler.duplicateVideoImg = Enumerable.Range(0, duplicates)
            .Select(i => Child(Child(dupHolder, "Dup" + i), "Picture").AddComponent<Image>()).ToArray();
        if (fade)
        {
            var layer = Child(Child(root, "FadeLayer"), "FadeFrame");
            layer.Parent!.SetActive(false);
            filler.fadeImg = Child(layer, "Fade").AddComponent<Image>();
            filler.fadeImg.RectTransform!.SizeDelta = new(10, 10);
            Child(layer, "Sibling").AddComponent<Image>();
        }
        filler.bgImage = Child(root, "Background").AddComponent<Image>();
        filler.YourName_BDay_video = Enumerable.Range(0, 4).Select(i => Child(root, "Msg" + i).AddComponent<Text>()).ToArray();
        filler.quates = quotes ?? [];
        return root;
    }

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("theme");
        foreach (var p in new[] { "isFade", "isFinish", "isLoop" }) c.Parameters[p] = false;
        c.AddState("Main", new AnimationClip("Main", 100), 1, false);
        return c;
    }

    private static Image Slot(SceneObject root, string name)
    {
        var slot = Child(root, name);
        slot.RectTransform!.SizeDelta = new(200 + root.ChildCount, 300);
        for (var c = 0; c < 2; c++)
        {
            var child = Child(slot, $"{name}c{c}");
            child.AddComponent<Image>();
            var grandchild = Child(child, $"{name}c{c}g");
            grandchild.AddComponent<Image>();
            Child(grandchild, $"{name}c{c}gg").AddComponent<Image>();
        }
        return slot.AddComponent<Image>();
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.SetParent(parent, keepWorldPlacement: false);
        return o;
    }

    /// <summary>Clones the template under the editor's theme holder; the filler fills while the clone is created.</summary>
    public SceneObject Clone(SceneObject template) =>
        Runtime.Instantiate(template, ContentCreater.Instance!.Parent1!.Owner);

    /// <summary>The photo names that slot objects show, e.g. "p0".</summary>
    public static string Shown(Image? image) => image?.Sprite?.Name ?? "-";

    public static string[] Shown(IEnumerable<Image> images) => images.Select(Shown).ToArray();

    /// <summary>What a slot's children and grandchildren show, and its great-grandchildren (which are never filled).</summary>
    public static (string[] Family, string[] Deeper) Descendants(Image slot)
    {
        var family = slot.Owner.Children.SelectMany(c => new[] { c.Children[0], c }).Select(o => Shown(o.GetComponent<Image>()));
        var deeper = slot.Owner.Children.Select(c => Shown(c.Children[0].Children[0].GetComponent<Image>()));
        return (family.ToArray(), deeper.ToArray());
    }

    public void Dispose() => Engine.Dispose();
}
