namespace Slingjet.Game.Menus;

/// <summary>
/// A name one page asks for and the next one takes: taken once, after which it is gone until asked for again.
/// Each kind has its own slot in the runtime's services.
/// </summary>
public abstract class OneTimeRequest
{
    private string? pending;

    public void Ask(string name) => pending = name;

    /// <summary>What was asked for since the last call, or null.</summary>
    public string? Take()
    {
        string? name = pending;
        pending = null;
        return name;
    }
}
