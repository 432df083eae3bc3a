using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Theme;

/// <summary>
/// What the animation-event drivers share. It sits on the object of the animator whose clips
/// call it by name: each photo step counts, turns the page of the filler's picture slots when a
/// page has had its turn and, when the last page has had its turn, sets "isFinish" (a full last
/// page) or "isFade" (a partial one) on its animator; it also changes the background, the
/// duplicate pictures and the quotes, and ends the video.
/// </summary>
public abstract class AnimationEventDriver : Component
{
    /// <summary>Photo steps counted on the current page.</summary>
    public int cntImageCount = 1;
    /// <summary>Photo steps since the last reset; at a page change, the list position of the new page's first photo.</summary>
    public int totalImage = 1;
    public int NumberOfLoopDone = 1;
    public int Count = -1;
    public int LocalCount = -1;
    /// <summary>The final page is in place.</summary>
    public bool isAnimationFinish;
    public int NumberOfLoop;
    public int ExtraThenLoop;
    public int txtindex;
    /// <summary>Position in the filler's quotes of the quote shown last.</summary>
    public int quoteindex;
    /// <summary>First of the two message slots that take quotes.</summary>
    public int quoteStartAfter = 2;

    /// <summary>The flavour whose video filler this driver works on.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The filler whose slots and pictures this driver works on.</summary>
    protected VideoSlotFiller? Filler => Flavour.Filler;

    /// <summary>Makes this driver its class's singleton on its first frame, unless a live one is registered.</summary>
    protected abstract void Register();

    /// <summary>The editor's photo list (the standard editor's, in both flavours; in a recording, the one its scene left), or null.</summary>
    protected static List<Sprite>? Photos => ModuleFlavour.Standard.EditorPhotos;

    protected Animator? OwnAnimator => Owner.GetComponent<Animator>();

    protected override void OnFirstFrame() => Register();

    /// <summary>One photo step: may turn the page and set "isFade" or "isFinish".</summary>
    public void CheckImageCount()
    {
        var filler = Filler;
        var photos = Photos;
        if (filler == null || photos == null) return;
        var n = photos.Count;
        var l = filler.VideoImg?.Length ?? 0;

        if (n > l && !isAnimationFinish && cntImageCount == l)
        {
            var r = filler.remImage;
            if (r > l)
            {
                for (var i = 0; i < l; i++) ShowOnSlot(filler, i, totalImage + i);
                filler.remImage = r - l;
            }
            else
            {
                for (var i = 0; i < r; i++) ShowOnSlot(filler, i, totalImage + i);
                isAnimationFinish = true;
                // With nothing left to show there is no last photo for the fade picture to repeat.
                if (filler.fadeImg is { } fade && r >= 1 && filler.VideoImg![r - 1] is { } last)
                {
                    if (fade.RectTransform is { } to && last.RectTransform is { } from) to.SizeDelta = from.SizeDelta;
                    fade.Sprite = last.Sprite;
                    fade.Owner.MoveToLast();
                }
            }
            cntImageCount = 0;
        }
        if (cntImageCount == n)
        {
            SetEnd(n == l);
            cntImageCount = 0;
        }
        if (isAnimationFinish && cntImageCount == filler.remImage)
        {
            SetEnd(filler.remImage == l);
            cntImageCount = 0;
        }
        cntImageCount++;
        totalImage++;
    }

    /// <summary>Slot i, its children and grandchildren show the photo, and the duplicate slots follow it.</summary>
    private void ShowOnSlot(VideoSlotFiller filler, int slot, int photoIndex)
    {
        var photo = PictureSlots.At(Photos, photoIndex);
        if (photo == null) return;
        PictureSlots.Show(filler.VideoImg![slot], photo);
        loadDuplicateImage1(photoIndex);
    }

    private void SetEnd(bool fullPage) => OwnAnimator?.SetBool(fullPage ? "isFinish" : "isFade", true);

    /// <summary>Every duplicate slot shows the photo and its parent object is switched on.</summary>
    public void loadDuplicateImage1(int duplicateindex)
    {
        var photo = PictureSlots.At(Photos, duplicateindex);
        if (photo == null) return;
        foreach (var slot in Filler?.duplicateVideoImg ?? [])
        {
            if (slot == null) continue;
            slot.Sprite = photo;
            slot.Owner.Parent?.SetActive(true);
        }
    }

    /// <summary>Every duplicate slot but the last loses its picture and its parent object is switched off.</summary>
    public void loadDuplicateImageNone()
    {
        var slots = Filler?.duplicateVideoImg ?? [];
        for (var i = 0; i < slots.Length - 1; i++)
        {
            if (slots[i] == null) continue;
            slots[i].Sprite = null;
            slots[i].Owner.Parent?.SetActive(false);
        }
    }

    /// <summary>The next quote goes alternately to message slots quoteStartAfter + 1 and quoteStartAfter; quote 0 is never written.</summary>
    public void ChangeQuote()
    {
        quoteindex++;
        var filler = Filler;
        if (filler?.quates is not { } quotes || quoteindex >= quotes.Length) return;
        var slot = quoteindex % 2 + quoteStartAfter;
        if (filler.YourName_BDay_video is { } slots && slot >= 0 && slot < slots.Length && slots[slot] != null)
            slots[slot].Content = quotes[quoteindex];
    }

    /// <summary>Switches on the object two levels above the fade picture and shows the current photo as the background.</summary>
    public void BGChange()
    {
        var filler = Filler;
        if (filler == null) return;
        filler.fadeImg?.Owner.Parent?.Parent?.SetActive(true);
        ShowBackground(filler, Photos);
    }

    /// <summary>The background step of this flavour, after the fade picture's grandparent is switched on.</summary>
    protected abstract void ShowBackground(VideoSlotFiller filler, List<Sprite>? photos);

    public void isVideoFinish() => OwnAnimator?.SetBool("isFinish", true);

    /// <summary>Resets the slideshow for a new pass; the page counter goes on counting.</summary>
    public virtual void falseValue()
    {
        var filler = Filler;
        if (filler?.MainpreviewAnim is { } anim)
        {
            anim.SetBool("isLoop", false);
            anim.SetBool("isFade", false);
            anim.SetBool("isFinish", false);
        }
        totalImage = 1;
        isAnimationFinish = false;
        if (filler?.bgImage is { } bg)
        {
            bg.Color = new Color(50 / 255f, 50 / 255f, 50 / 255f, 1);
            if (PictureSlots.At(Photos, 0) is { } first) bg.Sprite = first;
        }
    }

    public abstract void _End();

    protected static StackManager? Store => Singleton.Alive(StackManager.Instance);
}
