namespace Plankway.Game;

/// <summary>A slider item of the tuning document; the fields carry the document's member names.</summary>
public sealed class MySliderData
{
    public string lable = "";
    public float min_value;
    public float max_value;
    public float default_value;
    public bool whole_numbers;
}
