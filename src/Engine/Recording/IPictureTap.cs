using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Recording;

/// <summary>
/// Takes a recorder's pictures in place of its encoder: a segment of a video made in parts
/// counts the pictures of the whole recording and encodes only its own. A recorder with a tap
/// writes no file and records no sound.
/// </summary>
public interface IPictureTap
{
    /// <summary>Pictures [<paramref name="first"/>, <paramref name="first"/> + <paramref name="copies"/>) show what <paramref name="source"/> holds now.</summary>
    void Pictures(long first, int copies, IFrameSource? source);

    /// <summary>The recording stopped (the theme ended) after <paramref name="pictures"/> pictures.</summary>
    void Stopped(long pictures);
}
