namespace Quirelle.App.Catalogue;

/// <summary>The launcher's <c>catalogue</c> verb: builds the catalogue and prints its folder.</summary>
public static class CatalogueCommand
{
    public static int Run(string? outDir)
    {
        try
        {
            var content = ContentPaths.ContentDir;
            // An explicit folder is always built afresh; the default one only when its sources changed.
            if (outDir != null)
            {
                var target = Path.GetFullPath(outDir);
                if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any())
                {
                    Console.Error.WriteLine($"error: {target} is not empty");
                    return 1;
                }
                CatalogueBuilder.Build(content, target);
                Console.WriteLine(target);
                return 0;
            }
            Console.WriteLine(CatalogueBuilder.EnsureBuilt(content));
            return 0;
        }
        catch (Exception e) when (e is CatalogueBuildException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
