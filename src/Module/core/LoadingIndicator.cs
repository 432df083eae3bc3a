using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>Creates the loading indicator from its engine resource template.</summary>
public static class LoadingIndicator
{
    public const string ScreenLoading = "ScreenLoading";
    public const string PreviewScreenLoading = "PreviewScreenLoading";
    public const string ObjectName = "Loading";

    /// <summary>
    /// Clones the template at the origin with no rotation and puts it under <paramref name="parent"/>,
    /// keeping its local placement. A parent whose scene has gone (a container of an earlier
    /// scene) cannot hold it: the clone then stays at the root of the running scene.
    /// </summary>
    public static SceneObject? Create(EngineRuntime runtime, Transform? parent, string templateName)
    {
        var template = EngineResources.LoadTemplate(runtime, templateName);
        if (template == null) return null;
        var liveParent = parent?.Owner is { IsLive: true } p ? p : null;
        var clone = runtime.Instantiate(template, liveParent, keepWorldPlacement: false);
        clone.Transform.LocalPosition = Vector3.Zero;
        clone.Transform.LocalRotation = Quaternion.Identity;
        if (clone.RectTransform is { } rect) rect.AnchoredPosition = Vector2.Zero;
        clone.Name = ObjectName;
        return clone;
    }
}
