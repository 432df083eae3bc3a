using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using Quirelle.Module.Theme;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module;

/// <summary>
/// One flavour of the module: its singletons (store, editor, content builder, sampler,
/// frame-capture bridge, recording controller, merge progress, video filler), its catalogue
/// and the names of its scenes and receivers. A twin names its flavour once and reaches the
/// rest through it; the program and its host pick a flavour with one call.
/// </summary>
/// <remarks>
/// Each singleton is read from its class's static <c>Instance</c> when asked, on the asking
/// thread, so the flavour objects hold no state of their own. A registered component whose
/// scene has gone counts as none (<see cref="Singleton.Alive{T}"/>).
/// </remarks>
public sealed class ModuleFlavour
{
    public static readonly ModuleFlavour Standard = new(nameof(Standard),
        store: () => StackManager.Instance, editor: () => UserData.Instance, builder: () => ContentCreater.Instance,
        sampler: () => AudioSampler.instance, bridge: () => RrcordOLD._instance, recorder: () => RecordVideo.Instance,
        progress: () => ProgresManager.Instance, filler: () => VideoImageLoop.instance,
        mainMenu: SceneNames.MainMenu, recording: SceneNames.RecordingScene,
        receivers: (nameof(StackManager), nameof(UserData), nameof(ContentCreater)),
        catalogue: flavour => new CatalogueFlavour(flavour, () => JsonReader.Instance, () => GridManager.Instance,
            (typeof(PreviewManager), typeof(PreviewManagerVexa)), (typeof(CategoryItem), typeof(CategoryItemVexa))));

    public static readonly ModuleFlavour Vexa = new(nameof(Vexa),
        store: () => StackManagerVexa.Instance, editor: () => UserDataVexa.Instance, builder: () => ContentCreaterVexa.Instance,
        sampler: () => AudioSamplerVexa.instance, bridge: () => RrcordOLDVexa._instance, recorder: () => RecordVideoVexa.Instance,
        progress: () => ProgresManagerVexa.Instance, filler: () => VideoImageLoopVexa.instance,
        mainMenu: SceneNames.MainMenuVexa, recording: SceneNames.RecordingSceneVexa,
        receivers: (nameof(StackManagerVexa), nameof(UserDataVexa), nameof(ContentCreaterVexa)),
        catalogue: flavour => new CatalogueFlavour(flavour, () => JsonReaderVexa.Instance, () => GridManagerVexa.Instance,
            (typeof(PreviewManagerVexa), typeof(PreviewManager)), (typeof(CategoryItemVexa), typeof(CategoryItem))));

    /// <summary>Both flavours, the standard one first.</summary>
    public static IReadOnlyList<ModuleFlavour> All { get; } = [Standard, Vexa];

    private readonly Func<StateStore?> store;
    private readonly Func<ThemeEditor?> editor;
    private readonly Func<GridContentBuilder?> builder;
    private readonly Func<AudioSamplerCore?> sampler;
    private readonly Func<FrameCaptureBridge?> bridge;
    private readonly Func<RecordingController?> recorder;
    private readonly Func<MergeProgress?> progress;
    private readonly Func<VideoSlotFiller?> filler;

    private ModuleFlavour(string name, Func<StateStore?> store, Func<ThemeEditor?> editor, Func<GridContentBuilder?> builder,
        Func<AudioSamplerCore?> sampler, Func<FrameCaptureBridge?> bridge, Func<RecordingController?> recorder,
        Func<MergeProgress?> progress, Func<VideoSlotFiller?> filler, string mainMenu, string recording,
        (string Store, string Editor, string Builder) receivers, Func<ModuleFlavour, CatalogueFlavour> catalogue)
    {
        Name = name;
        this.store = store;
        this.editor = editor;
        this.builder = builder;
        this.sampler = sampler;
        this.bridge = bridge;
        this.recorder = recorder;
        this.progress = progress;
        this.filler = filler;
        MainMenuScene = mainMenu;
        RecordingScene = recording;
        (StoreReceiver, EditorReceiver, BuilderReceiver) = receivers;
        Catalogue = catalogue(this);
    }

    public string Name { get; }

    /// <summary>The state store, kept across scene loads from the first scene on.</summary>
    public StateStore? Store => Singleton.Alive(store());

    /// <summary>The editor scene's controller.</summary>
    public ThemeEditor? Editor => Singleton.Alive(editor());

    /// <summary>
    /// The editor's photo list as the theme's fillers read it: in a recording scene the list the
    /// editor left behind with its scene (see <see cref="RecordingPhotos"/>).
    /// </summary>
    public List<Sprite>? EditorPhotos => RecordingPhotos.Of(editor());

    /// <summary>The main menu's content builder.</summary>
    public GridContentBuilder? Builder => Singleton.Alive(builder());

    /// <summary>The sampler the flavour's visualizers read the song through.</summary>
    public AudioSamplerCore? Sampler => Singleton.Alive(sampler());

    /// <summary>The recording scene's frame-capture bridge.</summary>
    public FrameCaptureBridge? Bridge => Singleton.Alive(bridge());

    /// <summary>The recording scene's controller.</summary>
    public RecordingController? Recorder => Singleton.Alive(recorder());

    /// <summary>The recording scene's sound-merge progress indicator.</summary>
    public MergeProgress? Progress => Singleton.Alive(progress());

    /// <summary>The video filler of the theme that plays.</summary>
    public VideoSlotFiller? Filler => Singleton.Alive(filler());

    /// <summary>What the catalogue's classes reach of this flavour.</summary>
    public CatalogueFlavour Catalogue { get; }

    /// <summary>The editor scene.</summary>
    public string MainMenuScene { get; }

    /// <summary>The recording scene.</summary>
    public string RecordingScene { get; }

    /// <summary>The names of the objects that take the host's messages for the store, the editor and the content builder.</summary>
    public string StoreReceiver { get; }

    public string EditorReceiver { get; }

    public string BuilderReceiver { get; }

    /// <summary>The flavour whose recording scene is <paramref name="scene"/>, or null for any other scene.</summary>
    public static ModuleFlavour? OfRecordingScene(string? scene) => All.FirstOrDefault(f => f.RecordingScene == scene);

    /// <summary>The flavour whose recording controller is alive (a recording scene runs), standard first; null when none is.</summary>
    public static ModuleFlavour? Recording => All.FirstOrDefault(f => f.Recorder != null);

    public override string ToString() => Name;
}
