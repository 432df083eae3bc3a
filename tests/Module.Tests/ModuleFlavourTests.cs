/*
 * Checks that a ModuleFlavour leads to the scenes, receivers and live components of its own family
 * and not to those of the other. One table pairs each flavour's name with the types and scene
 * names expected of it, and both theories run over that table. The first theory compares names and
 * lookups without an engine; the second walks from the first scene through the main menu to the
 * recording scene, checking at each stop which components exist and which are null.
 */
using Quirelle.Engine.Core;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using Quirelle.Module.Theme;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests;

/// <summary>Each flavour object gives its own flavour's singletons, scenes and receivers, never the other flavour's.</summary>
public class ModuleFlavourTests
{
    /// <summary>
    /// Holds types rather than instances, because the components exist only once a scene is loaded;
    /// their class names also serve as the expected receiver names.
    /// </summary>
    public sealed record Expected(
        Type Store, Type Editor, Type Builder, Type Sampler, Type Bridge, Type Recorder, Type Progress, Type Filler,
        Type Reader, Type Grid, string MainMenu, string Recording);

    /// <summary>
    /// Keyed by name, which Named turns back into the flavour object. A new flavour needs a row
    /// here, and Other has to change with it.
    /// </summary>
    public static TheoryData<string, Expected> Flavours() => new()
    {
        { nameof(ModuleFlavour.Standard), new(typeof(StackManager), typeof(UserData), typeof(ContentCreater), typeof(AudioSampler),
            typeof(RrcordOLD), typeof(RecordVideo), typeof(ProgresManager), typeof(VideoImageLoop),
            typeof(JsonReader), typeof(GridManager), SceneNames.MainMenu, SceneNames.RecordingScene) },
        { nameof(ModuleFlavour.Vexa), new(typeof(StackManagerVexa), typeof(UserDataVexa), typeof(ContentCreaterVexa), typeof(AudioSamplerVexa),
            typeof(RrcordOLDVexa), typeof(RecordVideoVexa), typeof(ProgresManagerVexa), typeof(VideoImageLoopVexa),
            typeof(JsonReaderVexa), typeof(GridManagerVexa), SceneNames.MainMenuVexa, SceneNames.RecordingSceneVexa) },
    };

    private static ModuleFlavour Named(string name) => ModuleFlavour.All.Single(f => f.Name == name);

    /// <summary>
    /// Single throws unless exactly one other flavour exists, so this works for a pair only.
    /// </summary>
    private static ModuleFlavour Other(ModuleFlavour flavour) => ModuleFlavour.All.Single(f => f != flavour);

    [Theory]
    [MemberData(nameof(Flavours))]
    public void A_flavour_names_its_own_scenes_and_receivers(string name, Expected expected)
    {
        var flavour = Named(name);
        Assert.Equal(expected.MainMenu, flavour.MainMenuScene);
        Assert.Equal(expected.Recording, flavour.RecordingScene);
        // A receiver is named after its class.
        Assert.Equal([expected.Store.Name, expected.Editor.Name, expected.Builder.Name], [flavour.StoreReceiver, flavour.EditorReceiver, flavour.BuilderReceiver]);
        Assert.Same(flavour, ModuleFlavour.OfRecordingScene(expected.Recording));
        // Only a recording scene leads back to its flavour; a main menu scene gives null.
        Assert.Null(ModuleFlavour.OfRecordingScene(expected.MainMenu));
        // Module and catalogue must point at each other: from the flavour to its catalogue and
        // back to the same object.
        Assert.Same(flavour, flavour.Catalogue.Module);
        Assert.Same(flavour.Catalogue, name == nameof(ModuleFlavour.Vexa) ? CatalogueFlavour.Vexa : CatalogueFlavour.Standard);
    }

    [Theory]
    [MemberData(nameof(Flavours))]
    public void A_flavour_gives_its_own_singletons_in_the_programs_scenes(string name, Expected expected)
    {
        var flavour = Named(name);
        var other = Other(flavour);
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        // The first scene carries both flavours' stores and samplers, which stay across loads.
        AssertOwn(expected.Store, flavour.Store, other.Store, t.Runtime.Find(flavour.StoreReceiver));
        AssertOwn(expected.Sampler, flavour.Sampler, other.Sampler);

        t.Load(flavour.MainMenuScene);
        AssertOwn(expected.Editor, flavour.Editor, other.Editor, t.Runtime.Find(flavour.EditorReceiver));
        AssertOwn(expected.Builder, flavour.Builder, other.Builder, t.Runtime.Find(flavour.BuilderReceiver));
        AssertOwn(expected.Reader, flavour.Catalogue.Reader, other.Catalogue.Reader);
        AssertOwn(expected.Grid, flavour.Catalogue.Grid, other.Catalogue.Grid);
        // While the editor lives, EditorPhotos is the editor's own collection, not a copy.
        Assert.Same(flavour.Editor!.Card_GetImages, flavour.EditorPhotos);
        // Nothing is recording in the main menu, so both the flavour's recorder and the
        // module-wide Recording are null until the next load.
        Assert.Null(flavour.Recorder);
        Assert.Null(ModuleFlavour.Recording);

        t.Load(flavour.RecordingScene);
        AssertOwn(expected.Recorder, flavour.Recorder, other.Recorder);
        AssertOwn(expected.Bridge, flavour.Bridge, other.Bridge);
        AssertOwn(expected.Progress, flavour.Progress, other.Progress);
        Assert.Same(flavour, ModuleFlavour.Recording);
        // The editor's scene has gone: it counts as none, while its photos stay for the recording.
        Assert.Null(flavour.Editor);
        Assert.NotNull(flavour.EditorPhotos);

        Assert.Null(flavour.Filler);
        // No theme is loaded in this test, so the filler is added by hand; creating the component
        // is enough for the flavour to find it.
        var filler = t.Runtime.CreateObject("Filler").AddComponent(expected.Filler);
        AssertOwn(expected.Filler, flavour.Filler, other.Filler);
        Assert.Same(filler, flavour.Filler);
    }

    /// <summary>
    /// Both type checks are exact, so a subclass does not count as its base. The own component must
    /// exist, while the other flavour's may be null, since a null passes IsNotType. When a receiver
    /// object is given, the component found on it must also be the very instance the flavour
    /// returns, so that host messages and code reach the same object.
    /// </summary>
    private static void AssertOwn(Type expected, Component? own, Component? others, SceneObject? receiver = null)
    {
        Assert.IsType(expected, own);
        Assert.IsNotType(expected, others);
        if (receiver != null) Assert.Same(own, receiver.GetComponent(expected));
    }
}
