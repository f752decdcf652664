using System.Globalization;
using Lintas.Platform.Storage;

namespace Lintas.Game.UI;

/// <summary>
/// Words the stores' notices (a save that cannot be read, a full disk) in the player's language from the caption
/// table, as they come up. The stores' own details (a system error's text) stay as the system gave them.
/// </summary>
public static class StorageNoticeWords
{
    /// <summary>The notice in the current language; null for a kind it has no words for.</summary>
    public static string? Words(StorageNotice kind, string[] args)
    {
        Caption? caption = kind switch
        {
            StorageNotice.FolderReadOnly => Caption.StorageFolderReadOnly,
            StorageNotice.FolderUnusable => Caption.StorageFolderUnusable,
            StorageNotice.IsFolder => Caption.StorageIsFolder,
            StorageNotice.Unreadable => Caption.StorageUnreadable,
            StorageNotice.UnusableReadOnly => Caption.StorageUnusableReadOnly,
            StorageNotice.MovedAside => Caption.StorageMovedAside,
            StorageNotice.DamagedStuck => Caption.StorageDamagedStuck,
            StorageNotice.SavingAgain => Caption.StorageSavingAgain,
            StorageNotice.SaveFailed => Caption.StorageSaveFailed,
            StorageNotice.SecondCopy => Caption.StorageSecondCopy,
            _ => null,
        };
        if (caption is null || args.Length == 0) return null;
        var parts = new object[3];
        parts[0] = args[0] switch
        {
            "progress" => Captions.Get(Caption.StorageProgress),
            "settings" => Captions.Get(Caption.StorageSettings),
            var other => other,
        };
        for (int i = 1; i < parts.Length; i++)
            parts[i] = i < args.Length ? args[i] == Captions.Get(Caption.StorageDamaged, Captions.English) ? Captions.Get(Caption.StorageDamaged) : args[i] : "";
        string template = Captions.Get(caption.Value);
        string text = string.Format(CultureInfo.InvariantCulture, template, parts);
        // a sentence that opens with what the file holds starts with a capital (a file name keeps its own)
        return template.StartsWith("{0}", StringComparison.Ordinal) && text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;
    }
}
