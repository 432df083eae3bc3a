using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Catalogue;

/// <summary>The main menu's content builder; owns the scene's containers, reached through <see cref="Instance"/>.</summary>
public class ContentCreater : GridContentBuilder
{
    [ThreadStatic] public static ContentCreater? Instance;
    [ListedAfter(nameof(Parent))] public SceneObject? watermark;
    public SceneObject? PreviewButtonPanel;

    protected override void Register() => Singleton.Register(ref Instance, this);

    protected override CatalogueFlavour Flavour => CatalogueFlavour.Standard;

    /// <summary>Only the theme holder: the grid and the tabs stay.</summary>
    protected override Transform?[] Holders => [Parent1];

    protected override void StopStoreSong() => Flavour.Store?.audioSource?.Stop();

    protected override void HidePanels()
    {
        base.HidePanels();
        PreviewButtonPanel?.SetActive(false);
        // The theme's play overlay goes with it: left up, it would float over the grid.
        Singleton.Alive(UserData.Instance)?.imgPlay?.SetActive(false);
    }
}
