/*
 * Checks that work on the user interface thread can log through a component and hand a callback
 * back to the engine thread. The posted work notes its thread, and the test then drains that
 * thread and steps the engine in turn.
 */
using Quirelle.Engine.HostBridge;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Core;

/// <summary>Module code reaches its engine through its own component, from any thread.</summary>
public class ComponentRuntimeTests
{
    [Fact]
    public void Work_on_the_user_interface_thread_logs_through_its_component_and_finishes_on_the_engine_frame()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        var store = StackManager.Instance!;
        var engineThread = Environment.CurrentManagedThreadId;
        int? uiThread = null;
        (int Thread, StackManager? Store)? backOnFrame = null;

        t.Runtime.Host.RunOnUiThread(() =>
        {
            uiThread = Environment.CurrentManagedThreadId;
            store.Log("posted work ran");
            store.OnEngineFrame(() => backOnFrame = (Environment.CurrentManagedThreadId, StackManager.Instance));
        });
        t.Runtime.Host.DrainUiThread();
        // The posted work has finished by now, but its callback must wait for the engine's next
        // frame.
        Assert.Null(backOnFrame);
        t.Runtime.Step();

        Assert.NotEqual(engineThread, uiThread);
        Assert.Contains("posted work ran", t.Lines);
        Assert.Equal((engineThread, store), backOnFrame);
    }
}
