namespace Quirelle.Module.Core;

/// <summary>The edited texts of a theme, exchanged with the host's text editor as JSON.</summary>
[Serializable]
public class TextData
{
    public string date = "";
    public string month = "";
    public string year = "";
    public string time = "";
    public string dayofweek = "";
    public string[] messages = Array.Empty<string>();

    public string ToJson() => FieldJson.Write(this);

    public static TextData FromJson(string json) => FieldJson.Read<TextData>(json);
}
