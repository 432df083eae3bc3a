namespace Quirelle.Module.Core;

/// <summary>The edited texts of a Vexa theme: day, month and message lines.</summary>
[Serializable]
public class TextDataVexa : EditedTextRecord
{
    public static TextDataVexa FromJson(string json) => FieldJson.Read<TextDataVexa>(json);
}
