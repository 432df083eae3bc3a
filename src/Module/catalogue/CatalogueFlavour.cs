using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// What the catalogue's classes reach of their flavour (<see cref="ModuleFlavour.Catalogue"/>):
/// the state store (base addresses, the chosen theme, the loading indicator), the content
/// builder and its containers, the reader, the grid, the editor's cached template, and the cell
/// and tab components. The twins differ only in which of these they pick.
/// </summary>
public sealed class CatalogueFlavour
{
    public static CatalogueFlavour Standard => ModuleFlavour.Standard.Catalogue;

    public static CatalogueFlavour Vexa => ModuleFlavour.Vexa.Catalogue;

    private readonly Func<JsonReaderBase?> reader;
    private readonly Func<GridManagerBase?> grid;
    private readonly (Type Own, Type Other) cell;
    private readonly (Type Own, Type Other) tab;

    /// <summary>The catalogue of <paramref name="module"/>: its store, builder and editor are the flavour's; the reader, grid, cells and tabs are the catalogue's own.</summary>
    internal CatalogueFlavour(ModuleFlavour module, Func<JsonReaderBase?> reader, Func<GridManagerBase?> grid, (Type, Type) cell, (Type, Type) tab)
    {
        Module = module;
        this.reader = reader;
        this.grid = grid;
        this.cell = cell;
        this.tab = tab;
    }

    /// <summary>The flavour this catalogue belongs to.</summary>
    public ModuleFlavour Module { get; }

    public StateStore? Store => Module.Store;

    public GridContentBuilder? Builder => Module.Builder;

    public ThemeEditor? Editor => Module.Editor;

    public JsonReaderBase? Reader => Singleton.Alive(reader());

    public GridManagerBase? Grid => Singleton.Alive(grid());

    /// <summary>The builder's theme grid container, preview area and tab row.</summary>
    public Transform? Parent => Builder?.Parent;

    public Transform? Parent1 => Builder?.Parent1;

    public Transform? Parent2 => Builder?.Parent2;

    /// <summary>The editor's cached theme template (the template, not its clone).</summary>
    public SceneObject? PreviousPreview
    {
        get => Editor?.PreviousPreview;
        set { if (Editor is { } e) e.PreviousPreview = value; }
    }

    public CatalogueBases Bases(EngineRuntime runtime) =>
        CatalogueBases.From(runtime, Store?.HomeActivity, Store?.CategoryURL, Store?.TheamURL, Store?.PreviewURL);

    public void CreateLoading(Transform? parent) => Store?.CreateLoading(parent, LoadingIndicator.ScreenLoading);

    public void DestoyLoading() => Store?.DestoyLoading();

    /// <summary>Takes a cell's preview out of the preview area (its cell offers it again); a loading indicator there stays.</summary>
    public void ClearPreviewArea(EngineRuntime runtime)
    {
        if (Builder is { } builder)
        {
            builder.PlayingCell?.PreviewEnded();
            builder.PlaysPreview(null, null);
        }
        if (Parent1?.Owner is not { } area) return;
        foreach (var child in area.Children.ToArray())
            if (child.Name != LoadingIndicator.ObjectName) runtime.Destroy(child);
    }

    /// <summary>The flavour's cell component of a fresh clone of the cell template (see <see cref="Adopt"/>).</summary>
    public PreviewManagerBase? AdoptCell(SceneObject clone) => Adopt(clone, cell) as PreviewManagerBase;

    /// <summary>The flavour's tab component of a fresh clone of the tab template (see <see cref="Adopt"/>).</summary>
    public CategoryItemBase? AdoptTab(SceneObject clone) => Adopt(clone, tab) as CategoryItemBase;

    public bool IsTab(SceneObject obj) => obj.Components.Any(c => c.GetType() == tab.Own && !c.IsDestroyed);

    /// <summary>
    /// The cell and tab templates carry both flavours' components; a clone keeps its flavour's
    /// one and the other goes (at the end of the frame, before any host answer can come), so a
    /// host message to the object reaches one component.
    /// </summary>
    private static Component? Adopt(SceneObject clone, (Type Own, Type Other) types)
    {
        foreach (var other in clone.Components.Where(c => c.GetType() == types.Other).ToList()) clone.Runtime?.Destroy(other);
        return clone.Components.FirstOrDefault(c => c.GetType() == types.Own);
    }
}
