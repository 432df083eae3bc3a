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

    public abstract ContentCreaterBase? Builder { get; }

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

    public void CreateLoading(Transform? parent) => Store?.CreateLoading(parent, LoadingIndicator.ScreenLoading);

    public void DestoyLoading() => Store?.DestoyLoading();

    private sealed class StandardFlavour : CatalogueFlavour
    {
        private static StackManager? S => Singleton.Alive(StackManager.Instance);
        public override StateStore? Store => S;
        public override ContentCreaterBase? Builder => Singleton.Alive(ContentCreater.Instance);
        public override JsonReaderBase? Reader => Singleton.Alive(JsonReader.Instance);
        public override GridManagerBase? Grid => Singleton.Alive(GridManager.Instance);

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
        public override ContentCreaterBase? Builder => Singleton.Alive(ContentCreaterVexa.Instance);
        public override JsonReaderBase? Reader => Singleton.Alive(JsonReaderVexa.Instance);
        public override GridManagerBase? Grid => Singleton.Alive(GridManagerVexa.Instance);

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
