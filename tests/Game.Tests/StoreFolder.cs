using FruitVolley.Engine;

namespace FruitVolley.Game.Tests;

/// <summary>A saved-progress folder of its own for one test, removed afterwards; each Open reads the file afresh.</summary>
sealed class StoreFolder : IDisposable
{
    readonly TempFolder _folder = new("fruitvolley-store");
    public string Dir => _folder.Path;

    public PersistentStore Open() => PersistentStore.Open(Dir, new Logger());

    /// <summary>What the file holds for the key now, -1 when absent.</summary>
    public int InFile(string key) => Open().GetInt(key, -1);

    public void Dispose() => _folder.Dispose();
}
