namespace Plankway.Game;

/// <summary>A heading item of the tuning document.</summary>
public sealed class MyHeadingData
{
    public string lable = "";
}
