using Quirelle.Engine.Animation;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>
/// What the two video slot fillers share: the theme's picture and text slots, its animator,
/// particles and rotating images, and the pause and resume of the theme through them.
/// </summary>
public abstract class VideoSlotFiller : Engine.Core.Component
{
    public Image[] VideoImg = Array.Empty<Image>();
    public Animator? MainpreviewAnim;
    public Text[] YourName_BDay_video = Array.Empty<Text>();
    public Text[] Date_Bday_video = Array.Empty<Text>();
    public Text[] Month_Bday_video = Array.Empty<Text>();
    public Text[] Name_BDay_video = Array.Empty<Text>();
    public int remImage;
    public Image? fadeImg;
    public Image? bgImage;
    public string[] quates = Array.Empty<string>();
    public Image[] duplicateVideoImg = Array.Empty<Image>();
    public NPCImgs[]? multipleVideoImg;
    public TextModel[]? multipleInstanceOfSingleText;
    public ParticleSystem[]? particalsystemList;
    public RotateImageVexa[]? rotateImageList;

    /// <summary>The resume speed of rotating images, whatever they turned at before the pause.</summary>
    public const float ResumedRotationSpeed = 110;

    /// <summary>Log line prefix of the text mirroring ("vexa  " for the Vexa filler).</summary>
    protected abstract string MirrorLogPrefix { get; }

    /// <summary>The standard filler logs its particle and rotation pauses; the Vexa one is silent.</summary>
    protected abstract bool LogsPauses { get; }

    private void Log(string text) => Runtime?.Log.Info(text);

    public void PauseAnimCard()
    {
        if (MainpreviewAnim != null) MainpreviewAnim.Enabled = false;
    }

    public void ResumeAnimCard()
    {
        if (MainpreviewAnim != null) MainpreviewAnim.Enabled = true;
    }

    public void PauseParticle()
    {
        if (particalsystemList == null)
        {
            if (LogsPauses) Log("PauseParticle() :before  inside if particalsystemList is Empty");
            return;
        }
        if (LogsPauses) Log("PauseParticle() : before inside if " + particalsystemList.Length);
        if (particalsystemList.Length == 0)
        {
            if (LogsPauses) Log("PauseParticle() :before   particalsystemList is length is 0");
            return;
        }
        foreach (var p in particalsystemList) p?.Pause();
    }

    public void ResumeParticle()
    {
        foreach (var p in particalsystemList ?? Array.Empty<ParticleSystem>()) p?.Play();
    }

    public void PauseRotation()
    {
        if (rotateImageList == null) return;
        if (rotateImageList.Length == 0)
        {
            if (LogsPauses) Log("rotateImageListPause() :before   rotateImageList is length is 0");
            return;
        }
        foreach (var r in rotateImageList) if (r != null) r.rotateSpeed = 0;
    }

    public void ResumeRotation()
    {
        foreach (var r in rotateImageList ?? Array.Empty<RotateImageVexa>()) if (r != null) r.rotateSpeed = ResumedRotationSpeed;
    }

    /// <summary>Text mirror groups copy their source; called again after the text code has written the slots.</summary>
    public void load_multipleInstanceOfText()
    {
        if (multipleInstanceOfSingleText == null)
        {
            Log(MirrorLogPrefix + "load_multipleInstanceOfText() :before  inside if multipleInstanceOfSingleText is Empty");
            return;
        }
        Log(MirrorLogPrefix + "load_multipleInstanceOfText() : before inside if " + multipleInstanceOfSingleText.Length);
        if (multipleInstanceOfSingleText.Length == 0 && LogsPauses)
            Log("load_multipleInstanceOfText() :before   multipleInstanceOfSingleText is length is 0");
        foreach (var group in multipleInstanceOfSingleText) group?.CopySource();
    }
}
