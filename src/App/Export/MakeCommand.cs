namespace Quirelle.App.Export;

/// <summary>
/// <c>./quirelle make</c>: renders a theme with photos, texts and a song into an MP4.
/// The recorder is not part of this build yet, so the command says so and fails.
/// </summary>
public static class MakeCommand
{
    public const int NotAvailable = 3;

    public static int Run(bool demo, string? output)
    {
        var what = demo ? "the demo video" : "a video";
        Console.Error.WriteLine($"error: export is not available yet: this build has no video recorder, so {what} cannot be made{(output != null ? $" ({output} was not written)" : "")}");
        return NotAvailable;
    }
}
