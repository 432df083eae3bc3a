/*
 * Inherits SpriteMirror's copy; while imgDuplicate is unset, its own Image keeps its sprite.
 */
namespace Quirelle.Module.Theme;

public class VideoImageFlipVexa : SpriteMirror
{
}
