namespace Quirelle.Module.Core;

/// <summary>
/// What both flavours' edited-text records share, exchanged with the host's text editor as
/// JSON; a twin's own fields sit between these in the JSON where it marks them
/// <see cref="Engine.Core.ListedAfterAttribute"/>.
/// </summary>
[Serializable]
public abstract class EditedTextRecord
{
    public string date = "";
    public string month = "";
    public string[] messages = Array.Empty<string>();

    public string ToJson() => FieldJson.Write(this);
}
