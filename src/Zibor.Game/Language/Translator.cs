using Zibor.Engine.Core;

namespace Zibor.Game.Language;

/// <summary>Retranslates every tagged text each time it is enabled (a popup shown again after a language switch).</summary>
public class Translator : Component
{
    protected override void OnEnable() => DATADDOL.instance?.TranslateAllGameElements();
}
