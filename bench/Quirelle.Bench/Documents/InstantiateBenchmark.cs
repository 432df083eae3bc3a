/*
 * Times how long the runtime takes to clone one prepared object tree and reports the median of 51
 * clones. Run builds the tree once through BuildTemplate and Child, checks its size, warms up,
 * then alternates a timed clone with an untimed teardown and frame. The nested component types
 * carry fields of several kinds, giving the clone both values and references to handle.
 */
using System.Diagnostics;
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Events;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Runtime;

namespace Quirelle.Bench.Documents;

/// <summary>
/// Instantiating a 500-object theme-like template into a live scene: rectangle transforms,
/// two components an object with plain settings, references to other objects of the tree,
/// a list, a nested record and an event binding, all remapped into the clone.
/// </summary>
public sealed class InstantiateBenchmark : IBenchmark
{
    private const int Objects = 500;
    /// <summary>
    /// Run judges against this number while Goal only words it, so the two must change together.
    /// </summary>
    private const double GoalSeconds = 0.005;

    public string Name => "Instantiate 500-object template";

    public string Goal => "median ≤ 5 ms";

    [Serializable]
    public sealed class Slot
    {
        public SceneObject? Picture;
        public float Delay;
        public List<int> Order = new();
    }

    public sealed class Picture : Component
    {
        public Color Tint = Color.White;
        public Vector2 Size = new(100, 100);
        public string SpriteName = "";
        public bool Preserve;
        public float Alpha = 1;
        /// <summary>
        /// Named by string in the bindings BuildTemplate adds, so a rename here must be repeated
        /// there.
        /// </summary>
        public void Show() { }
    }

    public sealed class Effect : Component
    {
        public SceneObject? Target;
        public Picture? TargetPicture;
        public List<SceneObject> Neighbours = new();
        public Slot Slot = new();
        public SceneEvent OnBeat = new();
        public float Speed = 1;
        public int Band;
    }

    public BenchResult Run()
    {
        using var runtime = EngineFactory.Create(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "quirelle-bench") });
        var template = BuildTemplate();
        var count = template.SelfAndDescendants().Count();
        if (count != Objects) throw new InvalidOperationException($"template has {count} objects");

        for (var i = 0; i < 200; i++) // past tiered compilation
        {
            runtime.DestroyImmediate(runtime.Instantiate(template));
            runtime.Step();
        }
        // An odd number of samples leaves a single middle one, index 25 after sorting.
        var times = new double[51];
        for (var i = 0; i < times.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            var clone = runtime.Instantiate(template);
            times[i] = sw.Elapsed.TotalSeconds;
            runtime.DestroyImmediate(clone);
            runtime.Step(); // a frame between clones, as in a running program
        }
        Array.Sort(times);
        var median = times[times.Length / 2];
        return new BenchResult($"median {Measure.Format(median)} per clone ({Objects} objects, {Objects * 3} components)", median <= GoalSeconds);
    }

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("Theme", rectTransform: true);
        var all = new List<SceneObject> { root };
        // Ten groups of seven cards of six parts, plus the group and card objects: 1 + 10 × (1 + 7 × 7) = 501; one part less.
        for (var g = 0; g < 10; g++)
        {
            var group = Child(root, "Group" + g, all);
            for (var c = 0; c < 7; c++)
            {
                var card = Child(group, "Card" + c, all);
                for (var p = 0; p < 6; p++) Child(card, "Part" + p, all);
            }
        }
        // The last object added is a leaf, Part5 of Card6 in Group9, so detaching it removes
        // exactly one object. It leaves the list before the wiring below, so no reference can
        // point outside the template.
        all[^1].SetParent(null);
        all.RemoveAt(all.Count - 1);
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            var pic = o.AddComponent<Picture>();
            pic.SpriteName = o.Name;
            var fx = o.AddComponent<Effect>();
            // Steps of 7 scatter the targets: object 0 points at 3, object 71 at 500 % 500 = 0. No
            // object picks itself, as 6i + 3 is odd and so never a multiple of 500.
            var target = all[(i * 7 + 3) % all.Count];
            fx.Target = target;
            // Pictures are added as this loop goes, so a target further on has none yet and the
            // object's own is used: object 0 falls back, object 71 gets object 0's.
            fx.TargetPicture = target.GetComponent<Picture>() ?? pic;
            fx.Neighbours = new() { all[(i + 1) % all.Count], all[(i + 2) % all.Count] };
            fx.Slot = new Slot { Picture = o, Delay = i * 0.01f, Order = { 1, 2, 3 } };
            fx.OnBeat.Bindings.Add(new EventBinding { Target = target, Method = "Show" });
            fx.Band = i % 8;
        }
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, List<SceneObject> all)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.SetParent(parent, keepWorldPlacement: false);
        all.Add(o);
        return o;
    }
}
