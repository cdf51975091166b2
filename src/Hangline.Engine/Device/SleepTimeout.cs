namespace Hangline.Engine;

/// <summary>Special values of <see cref="DeviceInfo.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>Keep the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Follow the system's own screen timeout.</summary>
    public const int SystemSetting = -2;
}
