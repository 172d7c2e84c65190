using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Text;

namespace Framework.Core;

/// <summary>Device, battery, network and clock queries and a memory clean-up.</summary>
public static class CommonHelper
{
    private const string Unknown = "Unknown";

    private static bool? s_isIpad;

    /// <summary>Frees what the run no longer holds: a full, compacting garbage collection with finalizers.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    public static bool NetAvailable => GetNetworkStatus() != NetworkReachability.NotReachable;

    public static bool IsWifi => GetNetworkStatus() == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>A desktop reaches the internet through a local network when any non-loopback interface is up.</summary>
    public static NetworkReachability GetNetworkStatus()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            return nic.NetworkInterfaceType is NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                ? NetworkReachability.ReachableViaCarrierDataNetwork
                : NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return NetworkReachability.NotReachable;
    }

    /// <summary>Unknown: the engine reads no battery.</summary>
    public static BatteryStatus GetBatteryStatus() => BatteryStatus.Unknown;

    /// <summary>1 (full) off the phones; on a phone -1, the value for a level the engine cannot read.</summary>
    public static float GetBatteryLevel() => FApplication.IsMobile ? -1f : 1f;

    /// <summary>Whether the device is an iPad, decided once per run from the device model.</summary>
    public static bool IsPad => s_isIpad ??= IsPadModel(DeviceModel);

    /// <summary>The hardware model: the firmware's product name where the system publishes it, else "Unknown".</summary>
    public static string DeviceModel
    {
        get
        {
            const string Dmi = "/sys/devices/virtual/Dmi/id/product_name";
            try
            {
                if (OperatingSystem.IsLinux() && File.Exists(Dmi)) return File.ReadAllText(Dmi).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable firmware table only means the model is not known.
            }
            return Unknown;
        }
    }

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, rounded to the nearest millisecond.</summary>
    public static long CurrentMillTime() => (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);

    /// <summary>A multi-line report of the device and the system, one "Name: value \r\n" line per item.</summary>
    public static string GetDeviceInfo()
    {
        var sb = new StringBuilder("Device And Sysinfo:\r\n");
        sb.AppendFormat("DeviceModel: {0} \r\n", DeviceModel);
        sb.AppendFormat("DeviceName: {0} \r\n", Environment.MachineName);
        sb.AppendFormat("DeviceType: {0} \r\n", FApplication.IsMobile ? "Handheld" : "Desktop");
        sb.AppendFormat("BatteryLevel: {0} \r\n", GetBatteryLevel());
        sb.AppendFormat("DeviceUniqueIdentifier: {0} \r\n", Unknown);
        sb.AppendFormat("SystemMemorySize: {0} \r\n", GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        sb.AppendFormat("OperatingSystem: {0} \r\n", RuntimeInformation.OSDescription);
        sb.AppendFormat("GraphicsDeviceID: {0} \r\n", Unknown);
        sb.AppendFormat("GraphicsDeviceName: {0} \r\n", Unknown);
        sb.AppendFormat("GraphicsDeviceType: {0} \r\n", Unknown);
        sb.AppendFormat("GraphicsDeviceVendor: {0} \r\n", Unknown);
        sb.AppendFormat("GraphicsDeviceVendorID: {0} \r\n", Unknown);
        sb.AppendFormat("GraphicsDeviceVersion: {0} \r\n", Unknown);
        sb.AppendFormat("GraphicsMemorySize: {0} \r\n", Unknown);
        sb.AppendFormat("GraphicsMultiThreaded: {0} \r\n", Unknown);
        sb.AppendFormat("SupportedRenderTargetCount: {0} \r\n", Unknown);
        return sb.ToString();
    }

    /// <summary>Forgets the cached iPad answer (tests).</summary>
    public static void ResetCache() => s_isIpad = null;

    /// <summary>"ipa…" (after trimming and lowercasing) is an iPad; "iph…" and everything else is not.</summary>
    internal static bool IsPadModel(string model)
    {
        var head = model.Trim().ToLowerInvariant();
        return head.Length >= 3 && head[..3] == "ipa";
    }
}
