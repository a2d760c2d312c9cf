/*
 * Puts a heading record's label on screen through the linked text once Initialize is called.
 */
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>A heading between the tuning panel's items.</summary>
public class HeadingUIConfig : Behaviour
{
    public UIText? headingTxt;

    public void Initialize(MyHeadingData _headingData)
    {
        if (headingTxt is not null)
        {
            // An explicit JSON null replaces the field's "" default, so null can arrive here.
            headingTxt.Text = _headingData.lable ?? "";
        }
    }
}
