using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The numbered bomb: a plain bomb's twin that shows a running number (1, 2, … in the order the level places
/// them) and that death zones do not wear down. Each run numbers its bombs from 1.
/// </summary>
public class clEnemy_C : clEnemy_A
{
    public static int currentBombNumber;

    public TextMesh? txtBombNumber;

    public override void CustomStartEnemy(Vector3 position, clBombParams parameters)
    {
        currentBombNumber++;
        if (txtBombNumber) txtBombNumber!.text = currentBombNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        base.CustomStartEnemy(position, parameters);
    }
}
