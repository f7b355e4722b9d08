/*
 * Builds a model name and a memory figure for the machine from Linux kernel files, the Windows
 * registry or the .NET runtime. ReadDeviceModel gathers two raw strings and ComposeModel cleans
 * and joins them, touching no hardware itself. Nothing is cached, so each call reads its source
 * again.
 */
using Microsoft.Win32;

namespace Noctaris.Engine.Device;

/// <summary>Reads what the operating system tells about the machine; every probe falls back quietly.</summary>
internal static class SystemProbe
{
    public const string DefaultModel = "Desktop";

    // Texts that firmware puts where the maker forgot to fill the field in.
    private static readonly string[] Placeholders =
    [
        "To Be Filled By O.E.M.", "System Product Name", "System manufacturer", "Default string",
        "Not Applicable", "None", "Unknown", "O.E.M.",
    ];

    /// <summary>The machine's maker and product, such as "LENOVO 20XW0055GE", or "Desktop".</summary>
    public static string ReadDeviceModel()
    {
        // Both stay null on other systems. If reading the product throws, a vendor already read is
        // kept and still reaches ComposeModel.
        string? vendor = null, product = null;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                vendor = ReadFirstLine("/sys/class/dmi/id/sys_vendor");
                product = ReadFirstLine("/sys/class/dmi/id/product_name");
            }
            else if (OperatingSystem.IsWindows())
            {
                using var key = Registry.LocalMachine.OpenSubKey(@"HARDWARE\DESCRIPTION\System\BIOS");
                vendor = key?.GetValue("SystemManufacturer") as string;
                product = key?.GetValue("SystemProductName") as string;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
        }
        return ComposeModel(vendor, product);
    }

    internal static string ComposeModel(string? vendor, string? product)
    {
        vendor = Clean(vendor);
        product = Clean(product);
        if (product is null) return vendor ?? DefaultModel;
        // A product that already begins with its vendor stands alone: "Acer" and "acer One" give
        // "acer One", not "Acer acer One".
        if (vendor is null || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase)) return product;
        return vendor + " " + product;
    }

    /// <summary>Physical memory in MB: /proc/meminfo's MemTotal on Linux, else what the runtime reports.</summary>
    public static int ReadSystemMemoryMB()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (string line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    // Skips the nine characters of "MemTotal:". The rest, such as "16384000 kB",
                    // is cut at the space and divided by 1024, giving 16000.
                    var digits = line.AsSpan(9).Trim();
                    int space = digits.IndexOf(' ');
                    if (space > 0) digits = digits[..space];
                    if (long.TryParse(digits, out long kilobytes)) return (int)Math.Min(int.MaxValue, kilobytes / 1024);
                    // An unreadable number ends the search and falls through to the runtime's
                    // figure.
                    break;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        // Capping before the cast keeps a huge value from wrapping to a negative int.
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }

    private static string? ReadFirstLine(string path)
    {
        // A missing file gives null without throwing, so a missing vendor doesn't stop the product
        // being read.
        if (!File.Exists(path)) return null;
        using var reader = new StreamReader(path);
        return reader.ReadLine();
    }

    private static string? Clean(string? text)
    {
        text = text?.Trim();
        if (string.IsNullOrEmpty(text)) return null;
        // Only a whole-text match counts, ignoring case: "unknown" becomes null, "Unknown X1" is
        // kept.
        foreach (string placeholder in Placeholders)
            if (text.Equals(placeholder, StringComparison.OrdinalIgnoreCase)) return null;
        return text;
    }
}
