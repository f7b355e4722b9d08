using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Device;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

/// <summary>
/// A fresh world for the text tests: a device whose system language the test sets, and managers made over
/// a small table of the test's own (or, with no rows given, the shipped content).
/// </summary>
internal sealed class LocalizationTestWorld : IDisposable
{
    public const string Header = "ID";

    public LocalizationTestWorld(string systemLanguage = "English")
    {
        Device = new DeviceInfo(new DataFolder(Path.Combine(Path.GetTempPath(), "noctaris-text-tests"))) { Language = systemLanguage };
        T.World.DeviceInfo = Device;
    }

    public TestWorld T { get; } = new();

    public DeviceInfo Device { get; }

    /// <summary>A row: the id, the notes, then the texts of the languages in order from ENGLISH.</summary>
    public static string?[] Row(string id, params string?[] texts) => [id, "", .. texts];

    /// <summary>A full row: <paramref name="english"/> in every language, with the language's code in front when asked.</summary>
    public static string?[] Everywhere(string id, string english)
    {
        var row = new string?[LocalizationTable.ColumnCount];
        row[0] = id;
        row[1] = "";
        for (int i = 2; i < row.Length; i++) row[i] = english;
        return row;
    }

    /// <summary>A manager over <paramref name="rows"/> (a header row is put in front) made active after <paramref name="setUp"/>.</summary>
    public LocalizationManager Manager(IEnumerable<string?[]> rows, Action<LocalizationManager>? setUp = null)
    {
        var go = new GameObject("LocalizationManager");
        go.SetActive(false);
        var manager = go.AddComponent<LocalizationManager>();
        manager._Text = rows.Prepend(Everywhere(Header, "TEXT")).Select(r => new LocalizationManager.Row(r)).ToArray();
        manager._TablePath = "";
        setUp?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    public int StoredLanguage => PlayerPrefsWrapper.GetInt(LocalizationManager.KeySelectedLanguage, -1);

    public void Dispose() => T.Dispose();
}
