using System.Globalization;

namespace Hangline.Engine.Replay;

/// <summary>One settings value as text: its key, its kind ("int", "float" or "text") and its value.</summary>
public readonly record struct StoredSetting(string Key, string Kind, string Value);

/// <summary>Copies the settings of a store out as text and back into another store.</summary>
public static class StoredSettings
{
    private const string Absent = "\u0001";

    /// <summary>Every value of the store, by key in ordinal order.</summary>
    public static IReadOnlyList<StoredSetting> Of(SettingsStore store)
    {
        var list = new List<StoredSetting>();
        foreach (var key in store.Keys.Order(StringComparer.Ordinal))
        {
            var text = store.GetString(key, Absent);
            if (text != Absent) { list.Add(new(key, "text", text)); continue; }
            float f = store.GetFloat(key, float.NaN);
            if (!float.IsNaN(f)) list.Add(new(key, "float", f.ToString("R", CultureInfo.InvariantCulture)));
            else list.Add(new(key, "int", store.GetInt(key).ToString(CultureInfo.InvariantCulture)));
        }
        return list;
    }

    /// <summary>Writes the values into the store (nothing is saved); a value that does not parse is skipped.</summary>
    public static void Into(SettingsStore store, IEnumerable<StoredSetting> settings)
    {
        foreach (var s in settings)
        {
            switch (s.Kind)
            {
                case "text": store.SetString(s.Key, s.Value); break;
                case "float" when float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f): store.SetFloat(s.Key, f); break;
                case "int" when int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i): store.SetInt(s.Key, i); break;
            }
        }
    }
}
