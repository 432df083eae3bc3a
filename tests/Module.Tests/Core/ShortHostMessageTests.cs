using Quirelle.Engine.Platform;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Core;

/// <summary>
/// Messages with fewer fields than their layout: the receiver says so in one line that names the
/// message and the fields it needs, stores none of it, and the editor goes on as it was.
/// </summary>
public sealed class ShortHostMessageTests
{
    [Theory]
    [InlineData(nameof(UserData.AfterReArrangeImagesDone), "a.jpg?b.jpg`song.mp3?0?-1", "the editor's start needs 4 fields")]
    [InlineData(nameof(UserData.FromMusicReplaced), "song.mp3?0?-1", "the song change needs 2 fields")]
    [InlineData(nameof(UserData.FromEditeMessageResponce), "{\"messages\":[\"One\"]}", "the text answer needs 2 fields")]
    public void A_short_message_to_the_editor_is_one_line_and_changes_nothing(string method, string text, string why)
    {
        var (t, _) = OpenEditor(Standard, "1", 1, 2);
        using var __ = t;
        var store = StackManager.Instance!;
        var theme = ContentCreater.Instance!.Parent1!.Owner.Children.ToList();
        Assert.NotEmpty(theme);
        var before = (store.AudioPath, store.AnimationURl, store.PrefabName, string.Join('?', store.Card_splitPath!), store.EditedTextResponce);
        var seen = t.Log.Lines.Count;

        t.Send(nameof(UserData), method, text);

        var errors = t.Log.Lines.Skip(seen).Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        var line = Assert.Single(errors);
        Assert.StartsWith($"UserData.{method} could not take '{text}': HostMessageException: {why}", line);
        Assert.Equal(before, (store.AudioPath, store.AnimationURl, store.PrefabName, string.Join('?', store.Card_splitPath!), store.EditedTextResponce));
        Assert.All(theme, o => Assert.False(o.IsDestroyed)); // the playing theme stays

        // The editor still takes a whole message.
        t.Send(nameof(UserData), nameof(UserData.FromMusicReplaced), SongDescriptor + "`One?Two");
        Assert.Equal(SongDescriptor, store.AudioPath);
        RunUntil(t, () => UserData.Instance is { IsAlowBack: true });
    }
}
