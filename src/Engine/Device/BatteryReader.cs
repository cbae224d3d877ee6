using System.Globalization;

namespace PetHost.Engine.Device;

/// <summary>Reads the machine's battery charge from the kernel's power-supply folders.</summary>
internal static class BatteryReader
{
    /// <summary>
    /// The charge of the first battery ("BAT*/capacity", in percent) as 0..1, or null when the machine
    /// has no readable battery.
    /// </summary>
    public static float? Read(string powerSupplyRoot)
    {
        if (!Directory.Exists(powerSupplyRoot))
        {
            return null;
        }

        foreach (var battery in Directory.EnumerateDirectories(powerSupplyRoot, "BAT*").Order(StringComparer.Ordinal))
        {
            try
            {
                var text = File.ReadAllText(Path.Combine(battery, "capacity")).Trim();
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent)
                    && percent is >= 0 and <= 100)
                {
                    return percent / 100f;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A battery that vanished or hides its level: try the next one.
            }
        }

        return null;
    }
}
