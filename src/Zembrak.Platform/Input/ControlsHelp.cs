namespace Zembrak.Platform.Input;

/// <summary>
/// The host's controls in words, (action, keys), for screens that list them. The host knows its bindings; the game
/// only shows them, so it is handed this table rather than reading the keyboard layout itself.
/// </summary>
public sealed record ControlsHelp(IReadOnlyList<(string Action, string Keys)> Rows);
