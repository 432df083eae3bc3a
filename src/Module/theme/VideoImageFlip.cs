/*
 * Inherits SpriteMirror's late-frame copy, which overwrites any sprite set directly on its own
 * Image.
 */
namespace Quirelle.Module.Theme;

public class VideoImageFlip : SpriteMirror
{
}
