using System.Collections;
using Platform;

namespace Game;

/// <summary>One posted notification. Handlers read it during the call and must not keep it.</summary>
public sealed class clNotification
{
    public Component? pSender;
    public string pName;
    public Hashtable? pData;

    public clNotification(Component? aSender, string aName)
    {
        pSender = aSender;
        pName = aName;
    }

    public clNotification(Component? aSender, string aName, Hashtable? aData)
    {
        pSender = aSender;
        pName = aName;
        pData = aData;
    }
}
