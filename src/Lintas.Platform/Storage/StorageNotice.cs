namespace Lintas.Platform.Storage;

/// <summary>
/// What a store tells the player, by kind, so the game can word it in the player's language. The arguments are,
/// in order: what the file holds ("progress" or "settings"), then the detail the kind names.
/// </summary>
public enum StorageNotice
{
    /// <summary>Free text, shown as it is.</summary>
    Text,
    /// <summary>The folder is read-only: loaded, changes last until quitting. Args: what.</summary>
    FolderReadOnly,
    /// <summary>The folder cannot be used at all. Args: what.</summary>
    FolderUnusable,
    /// <summary>The file's path is a folder. Args: what, file name.</summary>
    IsFolder,
    /// <summary>The file cannot be read now and is left alone. Args: what, file name.</summary>
    Unreadable,
    /// <summary>The file is unusable and its folder read-only. Args: what, reason.</summary>
    UnusableReadOnly,
    /// <summary>The file was unusable and moved aside. Args: what, reason, the name it was kept as.</summary>
    MovedAside,
    /// <summary>The file is damaged and could not be moved aside. Args: what.</summary>
    DamagedStuck,
    /// <summary>Saving works again. Args: what.</summary>
    SavingAgain,
    /// <summary>A save failed; the last one is kept. Args: what, reason.</summary>
    SaveFailed,
    /// <summary>Another copy of the game holds the data folder: this one does not save. Args: what ("progress").</summary>
    SecondCopy,
}
