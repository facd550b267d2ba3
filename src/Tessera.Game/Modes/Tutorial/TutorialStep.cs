namespace Tessera.Game.Modes.Tutorial;

/// <summary>One step of the tutorial's script: what opens after the k-th accepted release, and what comes next.</summary>
/// <param name="Opened">Cells made empty (image and tag only; the line counters are left alone).</param>
/// <param name="Template">Index into <see cref="Board.Control.TutorialPolicy.ScriptTemplates"/> of the piece dealt next.</param>
/// <param name="HintHeight">Where the hand's hint ends: its local y under the hand's parent.</param>
/// <param name="Caption">The line shown above the board for this step.</param>
public sealed record TutorialStep(int[] Opened, int Template, float HintHeight, string Caption);
