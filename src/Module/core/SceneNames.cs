namespace Quirelle.Module.Core;

/// <summary>Names of the scenes the module loads.</summary>
public static class SceneNames
{
    /// <summary>The engine's first scene; its name is not used by the module.</summary>
    public const string Start = "Start";
    public const string Intermediate = "Intermediate";
    public const string MainMenu = "MainMenu";
    public const string MainMenuVexa = "MainMenuVexa";
    public const string RecordingScene = "RecordingScene";
    public const string RecordingSceneVexa = "RecordingSceneVexa";
}
