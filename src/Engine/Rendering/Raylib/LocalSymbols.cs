using System.Globalization;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>
/// Addresses of functions a loaded native library holds but does not export (the window
/// library links its windowing layer in statically and keeps its functions local). They are
/// found in the library file's own symbol table and placed by an exported function of the same
/// file: the load address is the exported function's address less its table value. Linux only;
/// a library without a symbol table (stripped) gives nothing.
/// </summary>
public sealed class LocalSymbols
{
    private readonly Dictionary<string, ulong> functions;
    private readonly nint loadAddress;

    private LocalSymbols(Dictionary<string, ulong> functions, nint loadAddress)
    {
        this.functions = functions;
        this.loadAddress = loadAddress;
    }

    /// <summary>The file the loaded library whose name contains <paramref name="libraryName"/> was mapped from (the process's map).</summary>
    public static string? LoadedFile(string libraryName)
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var file = line[slash..];
            if (Path.GetFileName(file).Contains(libraryName, StringComparison.Ordinal)) return file;
        }
        return null;
    }

    /// <summary>
    /// The local functions of the loaded library <paramref name="libraryName"/>, placed by its
    /// export <paramref name="anchor"/>; null where the process has no such library, or the file
    /// has no symbol table or does not hold the anchor.
    /// </summary>
    public static LocalSymbols? Of(string libraryName, string anchor)
    {
        if (LoadedFile(libraryName) is not { } file || !File.Exists(file)) return null;
        if (!NativeLibrary.TryLoad(file, out var handle) || !NativeLibrary.TryGetExport(handle, anchor, out var exported)) return null;
        if (!ELFReader.TryLoad(file, out var elf)) return null;
        using (elf)
        {
            if (!elf.TryGetSection(".symtab", out var section) || section is not ISymbolTable table) return null;
            var functions = new Dictionary<string, ulong>(StringComparer.Ordinal);
            foreach (var entry in table.Entries)
                if (entry.Type == SymbolType.Function && entry is SymbolEntry<ulong> { Value: > 0 } e)
                    functions.TryAdd(e.Name, e.Value);
            if (!functions.TryGetValue(anchor, out var anchorValue)) return null;
            return new LocalSymbols(functions, exported - (nint)anchorValue);
        }
    }

    /// <summary>The address of the function <paramref name="name"/> in this process, or zero when the table has none.</summary>
    public nint Address(string name) => functions.TryGetValue(name, out var value) ? loadAddress + (nint)value : 0;

    public override string ToString() => $"{functions.Count} functions at 0x{loadAddress.ToString("x", CultureInfo.InvariantCulture)}";
}
