using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>The edited texts of a theme: day, month, year, time, weekday and message lines.</summary>
[Serializable]
public class TextData : EditedTextRecord
{
    [ListedAfter(nameof(month))] public string year = "";
    [ListedAfter(nameof(month))] public string time = "";
    [ListedAfter(nameof(month))] public string dayofweek = "";

    public static TextData FromJson(string json) => FieldJson.Read<TextData>(json);
}
