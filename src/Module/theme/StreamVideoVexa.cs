/*
 * Inherits VideoOnRawImage's task, which ends at once when videoPlayer is unset.
 */
namespace Quirelle.Module.Theme;

public class StreamVideoVexa : VideoOnRawImage
{
}
