using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;

namespace Quirelle.Module.Core;

/// <summary>Static calls on host classes through the host bridge of the caller's engine.</summary>
public static class HostCalls
{
    /// <summary>Calls with the host's current activity as first argument; failures reach the caller.</summary>
    public static void Call(EngineRuntime runtime, string suffix, string method, params object?[] args)
    {
        var host = runtime.Host;
        host.CallStatic(suffix, method, Prepend(host.CurrentActivity, args));
    }

    /// <summary>Calls with exactly the given arguments (no activity); failures reach the caller.</summary>
    public static void CallWithoutActivity(EngineRuntime runtime, string suffix, string method, params object?[] args) =>
        runtime.Host.CallStatic(suffix, method, args);

    /// <summary>As <see cref="Call"/>, but any failure is caught and dropped.</summary>
    public static void TryCall(EngineRuntime runtime, string suffix, string method, params object?[] args)
    {
        try { Call(runtime, suffix, method, args); }
        catch (Exception) { /* the host may lack the class; the module goes on without it */ }
    }

    private static object?[] Prepend(HostActivity activity, object?[] args)
    {
        var all = new object?[args.Length + 1];
        all[0] = activity;
        Array.Copy(args, 0, all, 1, args.Length);
        return all;
    }
}
