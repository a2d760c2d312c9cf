namespace Plankway.Game;

/// <summary>A toggle item of the tuning document.</summary>
public sealed class MyToggleData
{
    public string lable = "";
    public bool default_value;
}
