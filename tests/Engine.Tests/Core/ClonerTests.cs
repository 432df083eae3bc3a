/*
 * Checks what a clone takes from its template and what it leaves behind. Template builds one small
 * tree whose Holder refers to its child, to its own root and to an object outside the tree,
 * through plain fields, records, collections and an event. Two tests call Cloner.Clone directly
 * and compare the clone with the template; the last goes through Runtime.Instantiate and loads
 * scenes to see which clones stay alive.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.Events;

namespace Quirelle.Engine.Tests.Core;

public class ClonerTests
{
    /// <summary>
    /// A plain record, not a component: the clone needs its own instance, with the picture inside
    /// it redirected and the list copied.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public SceneObject? Picture;
        public List<int> Order = new();
    }

    /// <summary>
    /// Keeps the received texts per instance, which shows whether an event reached the clone's
    /// child or the template's.
    /// </summary>
    public sealed class Pinged : Component
    {
        public List<string> Calls = new();
        public void Ping(string text) => Calls.Add(text);
    }

    /// <summary>
    /// Has one member for each rule of copying. Public fields and read-write properties travel,
    /// non-public fields stay behind unless marked Setting, and NotSetting holds back a public
    /// member.
    /// </summary>
    public sealed class Holder : Component
    {
        public SceneObject? Child;
        public Pinged? ChildPinged;
        public List<SceneObject> Many = new();
        public Slot Slot = new();
        public Slot[] Slots = Array.Empty<Slot>();
        public SceneEvent Clicked = new();
        public Dictionary<string, SceneObject> ByName = new();
        public Stack<SceneObject> Opened = new();
        public float Speed;
        public string Label = "";
        /// <summary>
        /// Private and unmarked, so its 7 reaches the clone by way of the public Counter property.
        /// </summary>
        private int counter;
        public int Counter { get => counter; set => counter = value; }
        internal int workingState;
        [Setting] private string hiddenSetting = "";
        [NotSetting] public int Scratch;
        /// <summary>
        /// Gives the tests access to the private field. As the property itself is excluded, "kept"
        /// can arrive in the clone only through the marked field.
        /// </summary>
        [NotSetting] public string Hidden { get => hiddenSetting; set => hiddenSetting = value; }
    }

    /// <summary>
    /// Returns the parts separately so that tests can compare against the originals. All values set
    /// here differ from the defaults, so a member that was not copied shows up.
    /// </summary>
    private static (SceneObject Root, Holder Holder, SceneObject Child, SceneObject Outside) Template()
    {
        var root = new SceneObject("Root", rectTransform: true);
        var child = new SceneObject("Child");
        child.SetParent(root, keepWorldPlacement: false);
        child.AddComponent<Pinged>();
        child.Transform.LocalPosition = new(1, 2, 3);
        child.SetActive(false);
        // Has no parent and so lies outside the cloned tree: references to it must still point to
        // this same object afterwards.
        var outside = new SceneObject("Outside");
        var h = root.AddComponent<Holder>();
        h.Child = child;
        h.ChildPinged = child.GetComponent<Pinged>();
        h.Many = new() { child, outside, root };
        h.Slot = new Slot { Picture = child, Order = { 3, 1, 2 } };
        h.Slots = new[] { new Slot { Picture = root } };
        h.Clicked.Bindings.Add(new EventBinding { Target = child, Method = "Ping", Argument = "hi" });
        h.Clicked.AddListener(() => throw new InvalidOperationException("code listeners are not cloned"));
        h.ByName["child"] = child;
        // Pushed first, so it lies at the bottom of the stack with the child above it; the order
        // is checked after cloning.
        h.Opened.Push(outside);
        h.Opened.Push(child);
        h.Speed = 2.5f;
        h.Label = "x";
        h.Counter = 7;
        h.workingState = 99;
        h.Hidden = "kept";
        h.Scratch = 5;
        h.Enabled = false;
        return (root, h, child, outside);
    }

    [Fact]
    public void Clone_copies_settings_and_points_inner_references_into_the_clone()
    {
        var (root, _, child, outside) = Template();
        var clone = Cloner.Clone(root);
        var h = clone.GetComponent<Holder>()!;
        var cloneChild = clone.FindChild("Child")!;

        Assert.NotSame(root, clone);
        Assert.NotNull(clone.RectTransform);
        Assert.Same(cloneChild, h.Child);
        Assert.Same(cloneChild.GetComponent<Pinged>(), h.ChildPinged);
        // Three cases in one list: the child becomes the clone's child, the outside object stays
        // the same, and the root becomes the clone itself.
        Assert.Equal(new[] { cloneChild, outside, clone }, h.Many);
        Assert.Equal((2.5f, "x", 7, false), (h.Speed, h.Label, h.Counter, h.Enabled));
        Assert.Equal((0, 0), (h.workingState, h.Scratch)); // working state is not a setting
        Assert.Equal("kept", h.Hidden);
        Assert.False(cloneChild.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), cloneChild.Transform.LocalPosition);
        Assert.Same(child, root.GetComponent<Holder>()!.Child); // the template is untouched
    }

    [Fact]
    public void Clone_deep_copies_nested_records_and_collections_and_retargets_event_bindings()
    {
        var (root, template, _, _) = Template();
        var clone = Cloner.Clone(root);
        var h = clone.GetComponent<Holder>()!;
        var cloneChild = clone.FindChild("Child")!;

        Assert.NotSame(template.Slot, h.Slot);
        Assert.Same(cloneChild, h.Slot.Picture);
        Assert.Same(clone, h.Slots[0].Picture);
        // Changing the clone's list and finding the template's unchanged proves that the list was
        // copied, not shared.
        h.Slot.Order.Add(9);
        Assert.Equal(new[] { 3, 1, 2 }, template.Slot.Order);

        Assert.Same(cloneChild, h.ByName["child"]);
        // A stack enumerates from the top, so the child comes first and Last() is the outside
        // object. Pushing the items in enumeration order while cloning would turn the stack upside
        // down.
        Assert.Equal(new[] { cloneChild, template.Opened.Last() }, h.Opened);
        h.ByName.Clear();
        h.Opened.Clear();
        Assert.Single(template.ByName);
        Assert.Equal(2, template.Opened.Count);

        Assert.NotSame(template.Clicked, h.Clicked);
        h.Clicked.Invoke(); // the template's throwing code listener stays behind
        Assert.Equal(new[] { "hi" }, cloneChild.GetComponent<Pinged>()!.Calls);
        // The binding was redirected, not doubled: the template's child must not hear the clone's
        // event.
        Assert.Empty(root.FindChild("Child")!.GetComponent<Pinged>()!.Calls);
    }

    [Fact]
    public void Instantiated_clone_marked_to_survive_outlives_a_scene_load_and_the_rest_does_not()
    {
        using var t = new TestEngine();
        // The factory makes a new "Fresh" object for each load, so the scene can be loaded twice
        // in this test.
        t.Runtime.Scenes.AddSource(new CodeSceneSource().Add("Next", () => new[] { new SceneObject("Fresh") }));
        var (template, _, _, _) = Template();
        var kept = t.Runtime.Instantiate(template);
        kept.Name = "Kept";
        var dropped = t.Runtime.Instantiate(template);
        // Only this clone is marked; the other comes from the same template and serves as the
        // counterpart that the load must destroy.
        t.Runtime.KeepAcrossLoads(kept);

        var op = t.Runtime.Scenes.LoadAsync("Next");
        t.Runtime.Step();

        Assert.True(op.IsDone);
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.IsLive);
        Assert.Same(kept, t.Runtime.Find("Kept"));
        Assert.NotNull(t.Runtime.Find("Fresh"));
        // A clone of a survivor does not survive by itself.
        var copy = t.Runtime.Instantiate(kept);
        // The synchronous load has replaced the scene by the time it returns, so no step is needed
        // before the checks.
        t.Runtime.Scenes.Load("Next");
        Assert.True(copy.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }
}
