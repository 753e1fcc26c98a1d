using System.Globalization;

namespace FormDash.Engine;

/// <summary>The device's language, read from the user interface culture, or fixed (tests, the command line).</summary>
public sealed class DeviceLanguage : IDeviceLanguage
{
    private readonly string? _fixed;

    public DeviceLanguage(string? fixedName = null) => _fixed = fixedName;

    public string Name => _fixed ?? FromCulture(CultureInfo.CurrentUICulture);

    public static string FromCulture(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture && culture.Parent != culture)
            culture = culture.Parent;
        return culture.TwoLetterISOLanguageName == "iv" ? "English" : culture.EnglishName;
    }
}
