namespace Framework.Core;

/// <summary>The charging state of the device's battery.</summary>
public enum BatteryStatus
{
    Unknown,
    Charging,
    Discharging,
    NotCharging,
    Full,
}
