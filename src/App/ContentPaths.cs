namespace Quirelle.App;

/// <summary>Finds the repository's <c>content/</c> folder: beside the working directory, else above the program's own folder.</summary>
public static class ContentPaths
{
    public static string ContentDir
    {
        get
        {
            var here = Path.Combine(Directory.GetCurrentDirectory(), "content");
            if (Directory.Exists(here)) return here;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate)) return candidate;
            }
            return here;
        }
    }

    public static string DemoDir => Path.Combine(ContentDir, "demo");
}
