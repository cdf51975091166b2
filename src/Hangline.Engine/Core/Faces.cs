namespace Hangline.Engine;

/// <summary>Static face of the current game's engine log.</summary>
public static class Debug
{
    /// <summary>Writes one plain text line to the engine log.</summary>
    public static void Log(string message) => GameContext.CurrentOrNull?.Log.Log(message);
}

/// <summary>Static face of the current game's settings store.</summary>
public static class Store
{
    private static SettingsStore S => GameContext.Current.Store;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes the values to disk.</summary>
    public static void Save() => S.Save();
}

/// <summary>Static face of the current game's device and app facts.</summary>
public static class Device
{
    private static DeviceInfo S => GameContext.Current.Device;

    public static string productName => S.productName;
    public static string version => S.version;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
    public static NetworkReachability internetReachability => S.internetReachability;
    public static DateTime Now => S.Now;
    public static void Vibrate() => S.Vibrate();
}
