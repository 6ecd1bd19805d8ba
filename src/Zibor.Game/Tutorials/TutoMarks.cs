using Zibor.Engine.Storage;

namespace Zibor.Game.Tutorials;

/// <summary>
/// The finished marks of the tutorials: a plain integer preference named after the tutorial type,
/// 1 once finished; a missing key reads as not finished.
/// </summary>
public static class TutoMarks
{
    public static bool Done(TutoIngameController.tutoType type) => Preferences.GetInt(KeyOf(type), 0) == 1;

    public static void Mark(TutoIngameController.tutoType type) => Preferences.SetInt(KeyOf(type), 1);

    // The marks are read mid-level (at each tutorial's chance), so their names are made once.
    private static readonly Dictionary<TutoIngameController.tutoType, string> Keys =
        Enum.GetValues<TutoIngameController.tutoType>().ToDictionary(t => t, t => t.ToString());

    private static string KeyOf(TutoIngameController.tutoType type) => Keys.TryGetValue(type, out var key) ? key : type.ToString();

    /// <summary>
    /// Clears every finished mark, so each tutorial runs again on its next chance (the settings'
    /// "show the tutorials again"). The story's mark is not a tutorial's and stays.
    /// </summary>
    public static void ClearAll()
    {
        foreach (var type in Enum.GetValues<TutoIngameController.tutoType>())
        {
            Preferences.DeleteKey(KeyOf(type));
        }
    }

    /// <summary>Whether any tutorial is marked finished (what the settings row offers to undo).</summary>
    public static bool AnyDone() => Enum.GetValues<TutoIngameController.tutoType>().Any(Done);
}
