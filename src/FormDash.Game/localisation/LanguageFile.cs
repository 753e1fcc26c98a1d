using System.Reflection;

namespace FormDash.Game;

/// <summary>Parses a language file: one JSON object whose keys are the fields of <see cref="Language"/>.
/// Keys that are missing or null leave empty texts and lists, so a screen never shows a null text.</summary>
internal static class LanguageFile
{
    private static readonly FieldInfo[] Fields = typeof(Language).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public static bool TryParse(string text, out Language language, out string error)
    {
        language = new Language();
        if (!JsonDataFile.TryRead<Language>(text, "language file", out var parsed, out error)) return false;
        FillMissing(parsed);
        language = parsed;
        return true;
    }

    private static void FillMissing(Language language)
    {
        foreach (var field in Fields)
        {
            if (field.FieldType == typeof(string) && field.GetValue(language) is null) field.SetValue(language, "");
            else if (field.FieldType == typeof(string[]))
            {
                var values = (string?[]?)field.GetValue(language);
                if (values is null) field.SetValue(language, Array.Empty<string>());
                else for (var i = 0; i < values.Length; i++) values[i] ??= "";
            }
        }
        language.Challenges ??= [];
        for (var i = 0; i < language.Challenges.Length; i++)
        {
            language.Challenges[i] ??= new Challenges_();
            language.Challenges[i].Text ??= "";
        }
        language.Products ??= [];
        for (var i = 0; i < language.Products.Length; i++)
        {
            language.Products[i] ??= new Products_();
            language.Products[i].Info ??= "";
            language.Products[i].Title ??= "";
        }
    }
}
