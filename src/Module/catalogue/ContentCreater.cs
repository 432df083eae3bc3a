using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>The main menu's content builder; owns the scene's containers, reached through <see cref="Instance"/>.</summary>
public class ContentCreater : GridContentBuilder
{
    [ThreadStatic] public static ContentCreater? Instance;
    [ListedAfter(nameof(Parent))] public SceneObject? watermark;
    public SceneObject? PreviewButtonPanel;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
