using Quirelle.Engine.Tasks;

namespace Quirelle.Engine.Platform;

/// <summary>A running web or file fetch. When done, either <see cref="Bytes"/> is set or <see cref="Error"/> says why not.</summary>
public class FetchOperation : AsyncOperation
{
    public FetchOperation(string url) => Url = url;

    public string Url { get; }

    /// <summary>Empty while running and on success; the reason otherwise.</summary>
    public string Error { get; internal set; } = "";

    public bool Failed => Error.Length > 0;

    public byte[]? Bytes { get; internal set; }

    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>Decoded result for typed fetches (an audio clip, a texture), set by the decoder.</summary>
    public object? Result { get; set; }
}
