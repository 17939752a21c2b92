using Platform;

namespace Game;

/// <summary>A scene object with its most used components, as the registry keeps it.</summary>
public sealed class clGenericHolder<T> where T : Component
{
    public GameObject? pObject;
    public Transform? pTransform;
    public Component? pMeshRender;
    public Component? pAnimation;
    public T? pScript;

    public void mAssign(GameObject go)
    {
        pObject = go;
        pTransform = go.transform;
        pMeshRender = FindByTypeName(go, "MeshRenderer");
        pAnimation = FindByTypeName(go, "Animation") ?? FindByTypeName(go, "Animator");
        pScript = go.GetComponent<T>();
    }

    private static Component? FindByTypeName(GameObject go, string typeName)
    {
        foreach (var c in go.Components)
            if (c.GetType().Name == typeName && c) return c;
        return null;
    }
}
