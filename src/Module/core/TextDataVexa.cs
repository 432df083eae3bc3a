namespace Quirelle.Module.Core;

/// <summary>The edited texts of a Vexa theme: day, month and message lines.</summary>
[Serializable]
public class TextDataVexa
{
    public string date = "";
    public string month = "";
    public string[] messages = Array.Empty<string>();

    public string ToJson() => FieldJson.Write(this);

    public static TextDataVexa FromJson(string json) => FieldJson.Read<TextDataVexa>(json);
}
