/*
 * Supplies the text of the editor's help as pairs of a gesture and its effect. It is data without
 * behaviour: no key is bound here, so a changed row alters the help and leaves the handling of
 * that key as it is.
 */
namespace Hangline.App.Editor;

/// <summary>Every key and mouse action of the editor, as the help overlay (F1) lists them.</summary>
internal static class EditorKeys
{
    /// <summary>
    /// Rows stay in the order written. Where a row pairs two gestures with a slash, the effects
    /// follow in the same order: "B / Shift+B" gives next, then previous. The "Panel field" row
    /// describes what EditorPanel.Type and the step buttons do, so change them together.
    /// </summary>
    public static readonly (string Keys, string Does)[] All =
    [
        ("Click", "select the start, the flag, a platform, a zone or a hazard"),
        ("Drag", "move it (snaps to the grid while the grid is on)"),
        ("Drag a handle", "square: resize   round: rotate   diamond: move that point"),
        ("Tab / Shift+Tab", "select the next / previous object"),
        ("Arrow keys", "nudge the selection by a grid step (Shift: five steps)"),
        ("Delete / Backspace", "delete the selected platform, zone or hazard"),
        ("Ctrl+D", "duplicate the selection"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo (Ctrl+Shift+Z redoes too)"),
        ("G", "grid snap on or off"),
        ("B / Shift+B", "next / previous background"),
        ("N / Shift+N", "next / previous ground"),
        ("Palette", "click a button to add a zone, a platform or a hazard"),
        ("Panel field", "click to type (Enter applies, Esc cancels, Tab goes on); - and + step it"),
        ("T", "test ride: draw a route and ride it; T or Esc comes back"),
        ("K", "keep the last winning route (ride or solver) as the level's route"),
        ("R", "bring in the changes an earlier session left unsaved (offered when there are some)"),
        ("F5", "run the route solver and the generic-route check (F5 again stops)"),
        ("Ctrl+S", "save (only when the level loads; the old file is kept as .bak)"),
        ("Esc", "cancel a drag, close help, deselect"),
        ("P", "show or hide the panel when it lies over the level"),
        ("F1", "this help"),
        ("F11", "fullscreen"),
    ];
}
