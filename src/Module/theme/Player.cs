using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Engine.Video;
using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

/// <summary>
/// The single video player of a screen: it starts its player on its first frame, hands the
/// picture to <see cref="m_playerImage"/> once the player is prepared, keeps a readable copy of
/// every decoded frame in <see cref="videoFrame"/>, fits its rectangle to the video's aspect on
/// request and stops on request. A second one removes itself when created.
/// </summary>
public class Player : Component
{
    [ThreadStatic] public static Player? inst;

    public const float SpeedFactor = 0.83f;

    public RectTransform? m_playerTrans;
    public VideoPlayer? m_player;
    public RawImage? m_playerImage;
    public float m_timePer;
    public bool m_playing;
    public int mp_vidIndex;
    public float mp_curTimePer;
    public bool mp_textureReset = true;
    /// <summary>Not read.</summary>
    public Renderer? rend;
    [NotSetting] public Texture2D? videoFrame;

    protected override void OnCreated()
    {
        if (Singleton.Register(ref inst, this)) return;
        this.Log("Player: found a duplicate of itself on '" + Name + "', destroying this one");
        this.Engine().Destroy(this);
    }

    protected override void OnFirstFrame()
    {
        m_playing = false;
        videoFrame = new Texture2D(2, 2) { Name = "videoFrame" };
        if (m_player != null)
        {
            m_player.SendFrameReadyEvents = true;
            m_player.FrameReady += OnNewFrame;
        }
        mp_vidIndex = 0;
        mp_curTimePer = 0;
        mp_textureReset = true;
        StartPlayer();
    }

    public void StartPlayer() => Begin(1);

    /// <summary>Plays the clip the player already has at 0.83 × <paramref name="_playbackSpeed"/>; the file list is not used.</summary>
    public void StartPlayer(string[] _vidFiles, float _timePer, float _playbackSpeed)
    {
        m_timePer = _timePer;
        Begin(_playbackSpeed * SpeedFactor);
    }

    private void Begin(float speed)
    {
        if (m_player != null)
        {
            m_player.PlaybackSpeed = speed;
            m_player.Play();
        }
        mp_vidIndex = 0;
        m_playing = true;
        mp_textureReset = false;
    }

    protected override void OnFrame()
    {
        if (!mp_textureReset && m_player is { IsPrepared: true })
        {
            if (m_playerImage != null) m_playerImage.Texture = m_player.Texture;
            mp_textureReset = true;
        }
        if (m_playing) mp_curTimePer += Runtime?.Time.DeltaTimeF ?? 0;
    }

    /// <summary>The player's frame-ready handler: the new picture is copied into <see cref="videoFrame"/>.</summary>
    public void OnNewFrame(VideoPlayer source, long frameIdx)
    {
        if (source.Texture is not RenderTexture picture || videoFrame == null) return;
        if (videoFrame.Width != picture.Width || videoFrame.Height != picture.Height) videoFrame.Resize(picture.Width, picture.Height);
        videoFrame.ReadPixels(picture);
        videoFrame.Apply();
    }

    /// <summary>Fits the display rectangle to the video's aspect ratio (only while the player has a picture).</summary>
    public void ScaleImagesAnyAspect()
    {
        if (m_player?.Texture is not { } picture || m_playerTrans == null) return;
        m_playerTrans.LocalScale = AspectScale(this.Engine().Screen.Width, this.Engine().Screen.Height, picture.Width, picture.Height);
    }

    public static Vector3 AspectScale(int screenWidth, int screenHeight, int videoWidth, int videoHeight)
    {
        var s = (float)screenHeight / screenWidth;
        var v = (float)videoHeight / videoWidth;
        return s > v ? new Vector3(1, v / s, 1) : new Vector3(s / v, 1, 1);
    }

    /// <summary>Stops and clears the picture (no scene change happens here).</summary>
    public void ReturnToMainMenu()
    {
        m_playing = false;
        mp_vidIndex = 0;
        mp_curTimePer = 0;
        mp_textureReset = true;
        m_player?.Stop();
        if (m_playerImage != null) m_playerImage.Texture = null;
    }
}
