namespace Quirelle.Host.Tests.Desktop;

/// <summary>The words of the program's screens and dialogs fit the desktop they run on.</summary>
public sealed class ScreenWordingTests
{
    [Fact]
    public void No_screen_or_dialog_speaks_of_a_phone()
    {
        var resources = Path.Combine(Export.ExportProcess.RepositoryRoot, "content", "resources");
        var files = Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories)
            .Where(f => System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(f), @"\b(phone|tap)\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase))
            .Select(Path.GetFileName).ToList();
        Assert.Empty(files);
    }
}
