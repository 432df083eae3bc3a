using Quirelle.Engine.Core;

namespace Quirelle.App;

/// <summary>The built-in start scene: an empty canvas, used until a first scene document is installed.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static IReadOnlyList<SceneObject> Build()
    {
        var canvas = new SceneObject("Canvas", rectTransform: true);
        new SceneObject("Background", rectTransform: true).SetParent(canvas, keepWorldPlacement: false);
        return [canvas];
    }
}
