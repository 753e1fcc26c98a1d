using System.Globalization;

namespace FormDash.Game.Tests;

/// <summary>Runs the code of a test under another current culture (of this thread) and puts the old one back.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;
    private readonly CultureInfo _savedUi = CultureInfo.CurrentUICulture;

    public CultureScope(string culture)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _saved;
        CultureInfo.CurrentUICulture = _savedUi;
    }
}
