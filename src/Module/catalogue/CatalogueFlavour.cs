using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// What the catalogue's classes reach of their flavour: the state store (base addresses, the
/// chosen theme, the loading indicator), the content builder and its containers, the reader,
/// the grid, the editor's cached template, and the cell and tab components. The twins differ
/// only in which of these they pick.
/// </summary>
public sealed class CatalogueFlavour
{
    public static readonly CatalogueFlavour Standard = new(
        () => StackManager.Instance, () => ContentCreater.Instance, () => JsonReader.Instance, () => GridManager.Instance,
        () => UserData.Instance, (typeof(PreviewManager), typeof(PreviewManagerVexa)), (typeof(CategoryItem), typeof(CategoryItemVexa)));

    public static readonly CatalogueFlavour Vexa = new(
        () => StackManagerVexa.Instance, () => ContentCreaterVexa.Instance, () => JsonReaderVexa.Instance, () => GridManagerVexa.Instance,
        () => UserDataVexa.Instance, (typeof(PreviewManagerVexa), typeof(PreviewManager)), (typeof(CategoryItemVexa), typeof(CategoryItem)));

    private readonly Func<StateStore?> store;
    private readonly Func<GridContentBuilder?> builder;
    private readonly Func<JsonReaderBase?> reader;
    private readonly Func<GridManagerBase?> grid;
    private readonly Func<ThemeEditor?> editor;
    private readonly (Type Own, Type Other) cell;
    private readonly (Type Own, Type Other) tab;

    private CatalogueFlavour(Func<StateStore?> store, Func<GridContentBuilder?> builder, Func<JsonReaderBase?> reader,
        Func<GridManagerBase?> grid, Func<ThemeEditor?> editor, (Type, Type) cell, (Type, Type) tab)
    {
        this.store = store;
        this.builder = builder;
        this.reader = reader;
        this.grid = grid;
        this.editor = editor;
        this.cell = cell;
        this.tab = tab;
    }

    public StateStore? Store => Singleton.Alive(store());

    public GridContentBuilder? Builder => Singleton.Alive(builder());

    public JsonReaderBase? Reader => Singleton.Alive(reader());

    public GridManagerBase? Grid => Singleton.Alive(grid());

    /// <summary>The builder's theme grid container, preview area and tab row.</summary>
    public Transform? Parent => Builder?.Parent;

    public Transform? Parent1 => Builder?.Parent1;

    public Transform? Parent2 => Builder?.Parent2;

    /// <summary>The editor's cached theme template (the template, not its clone).</summary>
    public SceneObject? PreviousPreview
    {
        get => Singleton.Alive(editor())?.PreviousPreview;
        set { if (Singleton.Alive(editor()) is { } e) e.PreviousPreview = value; }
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
