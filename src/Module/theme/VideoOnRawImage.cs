using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Engine.Tasks;
using Quirelle.Engine.UI;
using Quirelle.Engine.Video;

namespace Quirelle.Module.Theme;

/// <summary>
/// Shows a video on a raw image: on its first frame it asks the player to prepare, gives it a
/// second once, then shows its picture and plays. A player still not prepared then plays all the
/// same, and its picture is handed over as soon as it is prepared.
/// </summary>
public abstract class VideoOnRawImage : Component
{
    public RawImage? rawImage;
    public VideoPlayer? videoPlayer;

    protected override void OnFirstFrame() => StartTask(Begin(), "StreamVideo");

    private IEnumerator Begin()
    {
        if (videoPlayer == null) yield break;
        videoPlayer.Prepare();
        if (!videoPlayer.IsPrepared) yield return Wait.Seconds(1);
        if (rawImage != null) rawImage.Texture = videoPlayer.Texture;
        videoPlayer.Play();
        if (videoPlayer.Texture != null || rawImage == null) yield break;
        yield return Wait.Until(() => videoPlayer.IsPrepared || videoPlayer.Error != "");
        rawImage.Texture = videoPlayer.Texture;
    }
}
