/*
 * Closes the standard editor's guide, which GuideSteps.NextOne does through SkipAll once Index has
 * passed the last step.
 */
using Quirelle.Module.Catalogue;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Core;

/// <summary>The standard editor's first-use guide.</summary>
public class GuideManager : GuideSteps
{
    public override void SkipAll()
    {
        Singleton.Alive(UserData.Instance)?.ResumeAnimation();
        var builder = Singleton.Alive(ContentCreater.Instance);
        builder?.ButtonPanel?.SetActive(true);
        // Without a live store the watermark stays as it is and no guide is popped or destroyed.
        if (Singleton.Alive(StackManager.Instance) is { } store)
        {
            builder?.watermark?.SetActive(!store.IsWaterMarkHIde);
            if (store.Pop() is { } guide) LastRuntime?.Destroy(guide);
        }
    }
}
