using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>Brings stacked pictures to the front one after the other; theme clips and buttons call <see cref="switchImageOrder"/>.</summary>
public abstract class PictureOrder : Component
{
    public Image[]? loopImages;
    /// <summary>Pictures brought forward with the loop picture of the same position.</summary>
    public Image[]? otherImages;
    public int currentIndex;

    protected override void OnFirstFrame() => currentIndex = 0;

    public void switchImageOrder()
    {
        if (loopImages is not { Length: > 0 }) return;
        if (currentIndex >= loopImages.Length) currentIndex = 0;
        loopImages[currentIndex]?.Owner.MoveToLast();
        // A shorter second list leaves the positions it lacks alone.
        if (otherImages != null && currentIndex < otherImages.Length) otherImages[currentIndex]?.Owner.MoveToLast();
        currentIndex++;
    }
}
