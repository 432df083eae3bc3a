using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// What the catalogue's classes reach of their flavour: the state store (base addresses, the
/// chosen theme, the loading indicator), the content builder's containers, the reader, the grid
/// and the editor's cached template. The twins differ only in which of these they pick.
/// </summary>
public abstract class CatalogueFlavour
{
    public static readonly CatalogueFlavour Standard = new StandardFlavour();
    public static readonly CatalogueFlavour Vexa = new VexaFlavour();

    public abstract StateStore? Store { get; }

    /// <summary>The content builder (its component, for its engine and frame tasks).</summary>
    public abstract Component? Builder { get; }

    /// <summary>The builder's theme grid container, preview area and tab row.</summary>
    public abstract Transform? Parent { get; }

    public abstract Transform? Parent1 { get; }

    public abstract Transform? Parent2 { get; }

    /// <summary>The builder's cell step for one page (its <c>CreateContent</c>).</summary>
    public abstract void CreateContent(int pageId);

    /// <summary>Starts the builder's tab step (its frame task <c>CreatingContentOfText</c>).</summary>
    public abstract void StartTabs();

    public abstract JsonReaderBase? Reader { get; }

    public abstract GridManagerBase? Grid { get; }

    public abstract CatalogueBases Bases(EngineRuntime runtime);

    /// <summary>The theme bundle and template of a descriptor, stored as soon as they are read.</summary>
    public abstract void StoreTheme(string? animationUrl, string? prefabName);

    public abstract void SaveImportantData(string width, string hight, string type, string count);

    public abstract void AudioData(string url, string name);

    public abstract string? AudioURL { get; }

    public abstract string? AudioName { get; }

    /// <summary>The editor's cached theme template (the template, not its clone).</summary>
    public abstract SceneObject? PreviousPreview { get; set; }

    /// <summary>The flavour's cell component of a fresh clone of the cell template (see <see cref="Adopt"/>).</summary>
    public abstract PreviewManagerBase? AdoptCell(SceneObject clone);

    /// <summary>The flavour's tab component of a fresh clone of the tab template (see <see cref="Adopt"/>).</summary>
    public abstract CategoryItemBase? AdoptTab(SceneObject clone);

    public abstract bool IsTab(SceneObject obj);

    /// <summary>
    /// The cell and tab templates carry both flavours' components; a clone keeps its flavour's
    /// one and the other goes (at the end of the frame, before any host answer can come), so a
    /// host message to the object reaches one component.
    /// </summary>
    protected static T? Adopt<T, TOther>(SceneObject clone) where T : Component where TOther : Component
    {
        foreach (var other in clone.Components.OfType<TOther>().ToList()) clone.Runtime?.Destroy(other);
        return clone.GetComponent<T>();
    }

    public void CreateLoading(Transform? parent) => Store?.CreateLoading(parent, LoadingIndicator.ScreenLoading);

    public void DestoyLoading() => Store?.DestoyLoading();

    private sealed class StandardFlavour : CatalogueFlavour
    {
        private static StackManager? S => Singleton.Alive(StackManager.Instance);
        public override StateStore? Store => S;
        private static ContentCreater? B => Singleton.Alive(ContentCreater.Instance);
        public override Component? Builder => B;
        public override Transform? Parent => B?.Parent;
        public override Transform? Parent1 => B?.Parent1;
        public override Transform? Parent2 => B?.Parent2;
        public override void CreateContent(int pageId) { if (B is { } b) GridContentSteps.CreateContent(b, this, pageId); }
        public override void StartTabs() { if (B is { } b) b.StartTask(GridContentSteps.CreatingContentOfText(b, this), "CreatingContentOfText"); }
        public override JsonReaderBase? Reader => Singleton.Alive(JsonReader.Instance);
        public override GridManagerBase? Grid => Singleton.Alive(GridManager.Instance);

        public override PreviewManagerBase? AdoptCell(SceneObject clone) => Adopt<PreviewManager, PreviewManagerVexa>(clone);
        public override CategoryItemBase? AdoptTab(SceneObject clone) => Adopt<CategoryItem, CategoryItemVexa>(clone);
        public override bool IsTab(SceneObject obj) => obj.GetComponent<CategoryItem>() != null;

        public override CatalogueBases Bases(EngineRuntime runtime) =>
            CatalogueBases.From(runtime, S?.HomeActivity, S?.CategoryURL, S?.TheamURL, S?.PreviewURL);

        public override void StoreTheme(string? animationUrl, string? prefabName)
        {
            if (S is not { } s) return;
            if (animationUrl != null) s.AnimationURl = animationUrl;
            if (prefabName != null) s.PrefabName = prefabName;
        }

        public override void SaveImportantData(string width, string hight, string type, string count) => S?.SaveImportantData(width, hight, type, count);
        public override void AudioData(string url, string name) => S?.AudioData(url, name);
        public override string? AudioURL => S?.AudioURL;
        public override string? AudioName => S?.AudioName;

        public override SceneObject? PreviousPreview
        {
            get => Singleton.Alive(UserData.Instance)?.PreviousPreview;
            set { if (Singleton.Alive(UserData.Instance) is { } e) e.PreviousPreview = value; }
        }
    }

    private sealed class VexaFlavour : CatalogueFlavour
    {
        private static StackManagerVexa? S => Singleton.Alive(StackManagerVexa.Instance);
        public override StateStore? Store => S;
        private static ContentCreaterVexa? B => Singleton.Alive(ContentCreaterVexa.Instance);
        public override Component? Builder => B;
        public override Transform? Parent => B?.Parent;
        public override Transform? Parent1 => B?.Parent1;
        public override Transform? Parent2 => B?.Parent2;
        public override void CreateContent(int pageId) { if (B is { } b) GridContentSteps.CreateContent(b, this, pageId); }
        public override void StartTabs() { if (B is { } b) b.StartTask(GridContentSteps.CreatingContentOfText(b, this), "CreatingContentOfText"); }
        public override JsonReaderBase? Reader => Singleton.Alive(JsonReaderVexa.Instance);
        public override GridManagerBase? Grid => Singleton.Alive(GridManagerVexa.Instance);

        public override PreviewManagerBase? AdoptCell(SceneObject clone) => Adopt<PreviewManagerVexa, PreviewManager>(clone);
        public override CategoryItemBase? AdoptTab(SceneObject clone) => Adopt<CategoryItemVexa, CategoryItem>(clone);
        public override bool IsTab(SceneObject obj) => obj.GetComponent<CategoryItemVexa>() != null;

        public override CatalogueBases Bases(EngineRuntime runtime) =>
            CatalogueBases.From(runtime, S?.HomeActivity, S?.CategoryURL, S?.TheamURL, S?.PreviewURL);

        public override void StoreTheme(string? animationUrl, string? prefabName)
        {
            if (S is not { } s) return;
            if (animationUrl != null) s.AnimationURl = animationUrl;
            if (prefabName != null) s.PrefabName = prefabName;
        }

        public override void SaveImportantData(string width, string hight, string type, string count) => S?.SaveImportantData(width, hight, type, count);
        public override void AudioData(string url, string name) => S?.AudioData(url, name);
        public override string? AudioURL => S?.AudioURL;
        public override string? AudioName => S?.AudioName;

        public override SceneObject? PreviousPreview
        {
            get => Singleton.Alive(UserDataVexa.Instance)?.PreviousPreview;
            set { if (Singleton.Alive(UserDataVexa.Instance) is { } e) e.PreviousPreview = value; }
        }
    }
}
