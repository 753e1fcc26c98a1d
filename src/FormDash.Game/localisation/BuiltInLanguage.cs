using System.Reflection;

namespace FormDash.Game;

/// <summary>The English built into the game: the packaged English language file, compiled into the assembly, so
/// it is there whatever the packaged files hold. It is the one source of every text a language leaves out: a
/// language read from a file is completed from it (<see cref="Complete"/>), and a language whose file is missing
/// or unreadable is a copy of it. Screens therefore never need a fallback of their own.</summary>
internal static class BuiltInLanguage
{
    /// <summary>The name the English language file is compiled in under (see the project file).</summary>
    public const string ResourceName = "FormDash.Game.BuiltInEnglish.json";

    private static readonly FieldInfo[] Fields = typeof(Language).GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static readonly Lazy<Language> Built = new(Read);

    /// <summary>The built-in English texts. Shared: read them, never change them.</summary>
    public static Language English => Built.Value;

    /// <summary><paramref name="language"/>, or the built-in English when there is none.</summary>
    public static Language Or(Language? language) => language ?? English;

    /// <summary>Fills, in place, every text that <paramref name="language"/> leaves empty (a key its file lacks,
    /// or one it leaves blank) with the built-in English one, and lengthens its lists to the English ones; a
    /// language without a name takes <paramref name="name"/>. A text taken from English keeps English grammar:
    /// its counted words follow the English rule, not the language's (see <see cref="CountedText"/>).</summary>
    public static Language Complete(Language language, string name)
    {
        var en = English;
        if (string.IsNullOrWhiteSpace(language.name)) language.name = string.IsNullOrWhiteSpace(name) ? en.name : name;
        foreach (var field in Fields)
        {
            if (field.FieldType == typeof(string))
            {
                if (string.IsNullOrWhiteSpace((string?)field.GetValue(language)))
                    field.SetValue(language, CountedText.AsEnglish((string)field.GetValue(en)!));
            }
            else if (field.FieldType == typeof(string[]))
                field.SetValue(language, Completed((string[]?)field.GetValue(language), (string[])field.GetValue(en)!));
        }
        language.Challenges = Completed(language.Challenges, en.Challenges,
            static c => string.IsNullOrWhiteSpace(c.Text), static (c, e) => c.Text = CountedText.AsEnglish(e.Text), static () => new Challenges_());
        language.Products = Completed(language.Products, en.Products, static p => string.IsNullOrWhiteSpace(p.Info) || string.IsNullOrWhiteSpace(p.Title),
            static (p, e) =>
            {
                if (string.IsNullOrWhiteSpace(p.Info)) p.Info = CountedText.AsEnglish(e.Info);
                if (string.IsNullOrWhiteSpace(p.Title)) p.Title = e.Title;
            }, static () => new Products_());
        language.Plural_rules ??= new();
        return language;
    }

    /// <summary>The texts of a language whose file cannot be read: the built-in English under the list's name.</summary>
    public static Language StandIn(string name) => Complete(new Language(), name);

    private static string[] Completed(string[]? texts, string[] english)
    {
        var result = new string[Math.Max(texts?.Length ?? 0, english.Length)];
        for (var i = 0; i < result.Length; i++)
        {
            var own = texts is not null && i < texts.Length ? texts[i] : null;
            result[i] = !string.IsNullOrWhiteSpace(own) ? own : i < english.Length ? CountedText.AsEnglish(english[i]) : "";
        }
        return result;
    }

    private static T[] Completed<T>(T[]? entries, T[] english, Func<T, bool> lacking, Action<T, T> fill, Func<T> make) where T : class
    {
        var result = new T[Math.Max(entries?.Length ?? 0, english.Length)];
        for (var i = 0; i < result.Length; i++)
        {
            var own = entries is not null && i < entries.Length ? entries[i] : null;
            own ??= make();
            if (i < english.Length && lacking(own)) fill(own, english[i]);
            result[i] = own;
        }
        return result;
    }

    private static Language Read()
    {
        using var stream = typeof(BuiltInLanguage).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The built-in English ({ResourceName}) is not in the assembly.");
        using var reader = new StreamReader(stream);
        if (!LanguageFile.TryParse(reader.ReadToEnd(), out var english, out var error))
            throw new InvalidOperationException("The built-in English does not parse: " + error);
        english.Plural_rules ??= new();
        return english;
    }
}
