using Quirelle.Module.Catalogue;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Core;

/// <summary>The Vexa editor's first-use guide; the Vexa editor has no watermark.</summary>
public class GuideManagerVexa : GuideSteps
{
    public override void SkipAll()
    {
        Singleton.Alive(UserDataVexa.Instance)?.ResumeAnimation();
        Singleton.Alive(ContentCreaterVexa.Instance)?.ButtonPanel?.SetActive(true);
        if (Singleton.Alive(StackManagerVexa.Instance)?.Pop() is { } guide) LastRuntime?.Destroy(guide);
    }
}
