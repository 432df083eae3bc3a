/*
 * Ties the shared card filler to the Vexa editor's photos, and to the store that decides whether
 * the card's end stops the Vexa bridge or asks the editor.
 */
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Theme;

/// <summary>The Vexa flavour's card filler: reads the Vexa editor's photo list.</summary>
public class CardImageLoopVexa : CardSlotFiller
{
    [ThreadStatic] public static CardImageLoopVexa? instance;

    protected override void Register() => Singleton.Register(ref instance, this);

    protected override ThemeEditor? Editor => Singleton.Alive(UserDataVexa.Instance);

    protected override Recording.FrameCaptureBridge? Bridge => Singleton.Alive(Recording.RrcordOLDVexa._instance);

    protected override StateStore? Store => Singleton.Alive(StackManagerVexa.Instance);

    /// <summary>
    /// Passed without an Alive check, because a running recording still reads the list of an editor
    /// already gone.
    /// </summary>
    protected override List<Sprite>? EditorPhotos => Recording.RecordingPhotos.Of(UserDataVexa.Instance);
}
