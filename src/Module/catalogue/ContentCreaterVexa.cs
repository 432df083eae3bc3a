using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Catalogue;

/// <summary>The Vexa main menu's content builder: the same containers without watermark and preview panel.</summary>
public class ContentCreaterVexa : GridContentBuilder
{
    [ThreadStatic] public static ContentCreaterVexa? Instance;

    protected override void Register() => Singleton.Register(ref Instance, this);

    protected override CatalogueFlavour Flavour => CatalogueFlavour.Vexa;

    /// <summary>The host's loads show their indicator in the preview area.</summary>
    protected override Transform? HostLoadParent => Parent1;

    /// <summary>The theme holder, the grid and the tab row.</summary>
    protected override Transform?[] Holders => [Parent1, Parent, Parent2];

    // The store's own audio source component, not its song-player field.
    protected override void StopStoreSong() => Flavour.Store?.GetComponent<AudioSource>()?.Stop();
}
