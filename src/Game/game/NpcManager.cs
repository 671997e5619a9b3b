namespace Game;

// Filled in with its own feature; start-up already creates and initialises it.
public class NpcManager
{
    public void Init() { }
}
