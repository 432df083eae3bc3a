/*
 * Checks which objects outlive a scene load and when a load is seen as done. WithScenes registers
 * two scenes built in code, each with one root object; the tests load them with LoadAsync or Load
 * and then look at what was destroyed and what can still be found.
 */
using System.Collections;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Tests.Scenes;

public class SceneLoadTests
{
    private sealed class Loader : Component
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Must run on an object kept across loads, since a task ends with its component. The frame
        /// numbers in Events show when each check happened.
        /// </summary>
        public IEnumerator LoadAndWait(string scene)
        {
            var op = Runtime!.Scenes.LoadAsync(scene);
            while (!op.IsDone)
            {
                Events.Add($"polled {Runtime.Time.FrameCount}");
                yield return null;
            }
            Events.Add($"loaded {Runtime.Time.FrameCount}: {op.Scene?.Name}");
        }
    }

    private static TestEngine WithScenes()
    {
        var t = new TestEngine();
        t.Runtime.Scenes.AddSource(new CodeSceneSource()
            .Add("Menu", () => new[] { new SceneObject("MenuRoot") })
            .Add("Editor", () => new[] { new SceneObject("EditorRoot") }));
        return t;
    }

    [Fact]
    public void A_surviving_task_polls_the_load_and_sees_it_done_on_the_next_frame()
    {
        using var t = WithScenes();
        var store = t.Runtime.CreateObject("Store");
        t.Runtime.KeepAcrossLoads(store);
        var loader = store.AddComponent<Loader>();
        var old = t.Runtime.CreateObject("Old");
        // Brings the frame count to 1. StartTask then runs the routine at once up to its first
        // yield, which logs "polled 1"; the next frame finds the load done and logs "loaded 2:
        // Menu".
        t.Runtime.Step();

        loader.StartTask(loader.LoadAndWait("Menu"));
        t.Runtime.RunFrames(2);

        Assert.Equal(new[] { "polled 1", "loaded 2: Menu" }, loader.Events);
        Assert.True(old.IsDestroyed);
        Assert.Same(store, t.Runtime.Find("Store"));
        Assert.NotNull(t.Runtime.Find("MenuRoot"));
    }

    [Fact]
    public void Objects_moved_between_scenes_share_their_new_scenes_fate_at_the_next_load()
    {
        using var t = WithScenes();
        t.Runtime.Scenes.Load("Menu");
        var store = t.Runtime.CreateObject("Store");
        var taken = t.Runtime.CreateObject("Taken", store);
        t.Runtime.KeepAcrossLoads(store); // the whole tree survives
        var kept = t.Runtime.CreateObject("Kept");
        var menu = t.Runtime.Find("MenuRoot")!;

        taken.SetParent(menu); // out of the survivors, into the menu ...
        taken.SetParent(null); // ... and a root of the menu scene
        kept.SetParent(store); // into the survivors
        // Load takes effect before it returns: the checks below run without a step.
        t.Runtime.Scenes.Load("Editor");

        Assert.True(taken.IsDestroyed);
        Assert.Null(t.Runtime.AllObjects().FirstOrDefault(o => o.Name == "Taken"));
        Assert.True(kept.IsLive);
        Assert.Same(kept, t.Runtime.Find("Store")!.FindChild("Kept"));
    }
}
