/*
 * Feeds a SaveNotice with the SaveProblem of a real PreferenceStore whose saves fail because of
 * what lies on disk. The notice only learns the store's state through Update, so each save is
 * followed by one.
 */
using Desktop.UI;
using Engine.Logging;
using Engine.Prefs;

namespace Desktop.Tests;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("save-notice-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_failed_save_is_shown_once_and_again_only_after_saving_worked()
    {
        string blocked = Path.Combine(dir, "blocked");
        // A plain file where a folder is needed makes the save fail without touching permissions.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var store = new PreferenceStore(Path.Combine(blocked, "prefs.txt"), new Log());
        var notice = new SaveNotice();
        notice.Update(store.SaveProblem, 0.1f);
        Assert.False(notice.Visible);

        store.SetInt("GameScore", 10);
        Assert.False(store.Save());
        notice.Update(store.SaveProblem, 0.1f);
        Assert.True(notice.Visible);
        Assert.Contains("could not save", notice.Detail);
        // Eleven more failing saves, one second apart: the notice runs out and the lasting problem
        // must not reopen it.
        for (int i = 0; i < 11; i++)
        {
            store.SetInt("GameScore", 11 + i);
            store.Save();
            notice.Update(store.SaveProblem, 1f);
        }
        Assert.False(notice.Visible);

        File.Delete(blocked);
        Assert.True(store.Save());
        // This update lets the notice see the good save before the next failure.
        notice.Update(store.SaveProblem, 0.1f);
        Assert.False(notice.Visible);

        // The file turned into a folder behind the game's back: a new problem, shown again.
        string path = Path.Combine(blocked, "prefs.txt");
        File.Delete(path);
        Directory.CreateDirectory(path);
        store.SetInt("GameScore", 99);
        Assert.False(store.Save());
        notice.Update(store.SaveProblem, 0.1f);
        Assert.True(notice.Visible);
    }
}
