using Zibor.Engine.Storage;

namespace Zibor.Game.Tutorials;

/// <summary>
/// The finished marks of the tutorials: a plain integer preference named after the tutorial type,
/// 1 once finished; a missing key reads as not finished.
/// </summary>
public static class TutoMarks
{
    public static bool Done(TutoIngameController.tutoType type) => Preferences.GetInt(type.ToString(), 0) == 1;

    public static void Mark(TutoIngameController.tutoType type) => Preferences.SetInt(type.ToString(), 1);

    /// <summary>
    /// Clears every finished mark, so each tutorial runs again on its next chance (the settings'
    /// "show the tutorials again"). The story's mark is not a tutorial's and stays.
    /// </summary>
    public static void ClearAll()
    {
        foreach (var type in Enum.GetValues<TutoIngameController.tutoType>())
        {
            Preferences.DeleteKey(type.ToString());
        }
    }

    /// <summary>Whether any tutorial is marked finished (what the settings row offers to undo).</summary>
    public static bool AnyDone() => Enum.GetValues<TutoIngameController.tutoType>().Any(Done);
}
