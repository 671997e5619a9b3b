namespace Game;

// Filled in with its own feature; start-up already creates and initialises it.
public class TimeManager
{
    public DateTime Now => DateTime.Now;

    public void Init() { }
}
