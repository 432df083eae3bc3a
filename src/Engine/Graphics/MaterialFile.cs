/*
 * Builds a material from JSON by starting from the defaults of Material and overwriting what the
 * file names. Parse reads the shader first, since the constructor takes it, then colours, texture
 * and floats; ReadColor serves both colours. Absent keys leave the defaults, while malformed JSON
 * or colours throw.
 */
using System.Text.Json;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Graphics;

/// <summary>
/// A material stored as JSON: <c>{"shader": "Unlit"|"AdditiveParticle", "color": [r,g,b,a] or "#RRGGBBAA",
/// "secondColor": ..., "texture": "path in the same store", "floats": {"_Blend": 0}}</c>.
/// </summary>
public static class MaterialFile
{
    public static Material Parse(string name, byte[] json, IAssetStore? store)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // Case is ignored, and a missing or unknown shader name falls back to Unlit instead of
        // failing.
        var shader = root.TryGetProperty("shader", out var s) && Enum.TryParse<ShaderKind>(s.GetString(), true, out var k) ? k : ShaderKind.Unlit;
        var m = new Material(shader) { Name = name };
        if (root.TryGetProperty("color", out var c)) m.Color = ReadColor(c);
        if (root.TryGetProperty("secondColor", out var c2)) m.SecondColor = ReadColor(c2);
        // Without a store, or with an empty path, the material simply has no texture.
        if (root.TryGetProperty("texture", out var t) && store != null && t.GetString() is { Length: > 0 } path)
            m.MainTexture = (Texture)store.Load(typeof(Texture2D), path);
        // Names are stored as written; "_Blend" is the one EffectiveColor looks up.
        if (root.TryGetProperty("floats", out var f))
            foreach (var p in f.EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
        return m;
    }

    private static Color ReadColor(JsonElement e)
    {
        // A string must parse as hex; other values are read as an array of numbers.
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var h) ? h : throw new InvalidDataException($"bad colour '{e.GetString()}'");
        var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return v.Length switch
        {
            3 => new Color(v[0], v[1], v[2]),
            4 => new Color(v[0], v[1], v[2], v[3]),
            _ => throw new InvalidDataException("a colour has 3 or 4 numbers"),
        };
    }
}
