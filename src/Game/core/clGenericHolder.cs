using Platform;

namespace Game;

/// <summary>A scene object with its most used components, as the registry keeps it.</summary>
public sealed class clGenericHolder<T> where T : Component
{
    public GameObject? pObject;
    public Transform? pTransform;
    public MeshRenderer? pMeshRender;
    /// <summary>The simple clip player only; an animator is not one.</summary>
    public Animation? pAnimation;
    public T? pScript;

    public void mAssign(GameObject go)
    {
        pObject = go;
        pTransform = go.transform;
        pMeshRender = go.GetComponent<MeshRenderer>();
        pAnimation = go.GetComponent<Animation>();
        pScript = go.GetComponent<T>();
    }
}
