/*
 * Plays through VideoOnRawImage, which skips the one-second wait when the player is already
 * prepared.
 */
namespace Quirelle.Module.Theme;

public class StreamVideo : VideoOnRawImage
{
}
