using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>The stored language index. It selects nothing yet; the settings screen logs it.</summary>
public static class LanguageSettings
{
    /// <summary>The saved "lang", created as 0 when it is first asked for.</summary>
    public static int langCheck() => Settings.LangCheck();
}
