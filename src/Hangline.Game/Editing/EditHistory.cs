namespace Hangline.Game.Editing;

/// <summary>Undo and redo as whole level texts: small files, and a step back is then exactly the level it was.</summary>
public sealed class EditHistory
{
    public const int Limit = 500;

    private readonly LinkedList<string> undo = new();
    private readonly Stack<string> redo = new();

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>Remembers the text before a change; a new change forgets what could be redone.</summary>
    public void Record(string before)
    {
        undo.AddLast(before);
        if (undo.Count > Limit) undo.RemoveFirst();
        redo.Clear();
    }

    /// <summary>The text to go back to, given the current one (kept for redo); null when there is nothing to undo.</summary>
    public string? Undo(string current)
    {
        if (undo.Last is not { } last) return null;
        undo.RemoveLast();
        redo.Push(current);
        return last.Value;
    }

    public string? Redo(string current)
    {
        if (redo.Count == 0) return null;
        undo.AddLast(current);
        return redo.Pop();
    }
}
