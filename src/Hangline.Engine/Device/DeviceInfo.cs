using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Hangline.Engine;

/// <summary>
/// What the game asks of the device and the app: product name and version, frame rate, sleep timeout,
/// internet reachability, vibration, the local clock and the multi-touch switch. One per game.
/// </summary>
public sealed class DeviceInfo
{
    private static readonly long ReachabilityCacheTicks = Stopwatch.Frequency;

    private readonly Lazy<string> _version;
    private NetworkReachability _cachedReachability;
    private long _reachabilityCheckedAt;
    private bool _reachabilityChecked;

    /// <summary>Creates the device facade.</summary>
    /// <param name="versionSource">Assembly whose informational version is the app's version;
    /// by default the entry assembly, else the engine.</param>
    public DeviceInfo(Assembly? versionSource = null)
    {
        _version = new Lazy<string>(() => ReadVersion(versionSource));
    }

    /// <summary>Raised on each <see cref="Vibrate"/>.</summary>
    public event Action? Vibrated;

    /// <summary>The app's product name.</summary>
    public string productName => "Hangline";

    /// <summary>The app's version (the informational version without any "+commit" suffix).</summary>
    public string version => _version.Value;

    /// <summary>Frames per second the host aims for.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Screen sleep timeout in seconds, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Whether more than one touch is reported.</summary>
    public bool multiTouchEnabled { get; set; } = true;

    /// <summary>Forces <see cref="internetReachability"/> to <see cref="NetworkReachability.NotReachable"/> (<c>--offline</c>).</summary>
    public bool forceOffline { get; set; }

    /// <summary>When set, <see cref="internetReachability"/> reports this instead of the network interfaces (tests).</summary>
    public NetworkReachability? overrideReachability { get; set; }

    /// <summary>
    /// Internet reachability from the network interfaces, checked at most about once a second of real time.
    /// </summary>
    public NetworkReachability internetReachability
    {
        get
        {
            if (forceOffline)
            {
                return NetworkReachability.NotReachable;
            }

            if (overrideReachability is { } fixedValue)
            {
                return fixedValue;
            }

            var now = Stopwatch.GetTimestamp();
            if (!_reachabilityChecked || now - _reachabilityCheckedAt >= ReachabilityCacheTicks)
            {
                _cachedReachability = ProbeNetwork();
                _reachabilityCheckedAt = now;
                _reachabilityChecked = true;
            }

            return _cachedReachability;
        }
    }

    /// <summary>How many times the game asked the device to vibrate.</summary>
    public int VibrateCount { get; private set; }

    /// <summary>Replaces the local clock (tests); null uses the system clock.</summary>
    public Func<DateTime>? Clock { get; set; }

    /// <summary>The local date and time.</summary>
    public DateTime Now => Clock?.Invoke() ?? DateTime.Now;

    /// <summary>Vibrates the device once. The desktop has no vibrator, so the call is only counted and reported.</summary>
    public void Vibrate()
    {
        VibrateCount++;
        Vibrated?.Invoke();
    }

    private static NetworkReachability ProbeNetwork()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
            {
                return NetworkReachability.NotReachable;
            }

            var carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up
                    || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }

                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                {
                    carrier = true;
                    continue;
                }

                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }

            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (Exception)
        {
            // Some sandboxes refuse to list interfaces: treat that as offline rather than fail.
            return NetworkReachability.NotReachable;
        }
    }

    private static string ReadVersion(Assembly? source)
    {
        foreach (var assembly in new[] { source, Assembly.GetEntryAssembly(), typeof(DeviceInfo).Assembly })
        {
            var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrWhiteSpace(informational))
            {
                var plus = informational.IndexOf('+', StringComparison.Ordinal);
                return (plus >= 0 ? informational[..plus] : informational).Trim();
            }
        }

        return typeof(DeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
