using Hangline.Engine;

namespace Hangline.Game.Progress;

/// <summary>
/// The designers' switches: they write into a data folder's store what a tester's prepared store would hold, so
/// victory screen B (variant B), victory screen A (the "VersionB" marker) and the gold buttons can be reached from
/// a fresh install. They change the folder for good; <c>--variant A</c> and <c>--victory-screen-a off</c> undo them.
/// </summary>
public sealed record TesterSwitches(string? Variant, bool? VictoryScreenA, int? Gold)
{
    public bool Any => Variant is not null || VictoryScreenA is not null || Gold is not null;

    /// <summary>Writes the switches into <paramref name="store"/> (without saving).</summary>
    public void ApplyTo(SettingsStore store)
    {
        if (Variant is not null) store.SetString(SaveKeys.Version_new, Variant);
        if (VictoryScreenA == true) store.SetInt(SaveKeys.VersionB, 1);
        else if (VictoryScreenA == false) store.DeleteKey(SaveKeys.VersionB);
        if (Gold is { } gold) store.SetInt(SaveKeys.GoldNumber, gold);
    }

    /// <summary>Writes the switches into the settings file of <paramref name="dataFolder"/>; false when it could not be saved.</summary>
    public bool ApplyTo(string dataFolder, EngineLog log)
    {
        var store = new SettingsStore(DataFolder.SettingsPath(dataFolder), log);
        ApplyTo(store);
        store.Save();
        return !store.IsDirty;
    }
}
