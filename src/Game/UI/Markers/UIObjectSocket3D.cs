/*
 * Owns the object it is given: SetObject destroys the previous one, parents the new one and turns
 * the socket back to its starting rotation.
 */
using System.Numerics;
using Quarry.Engine;

/// <summary>Holds one 3D object inside the UI at a socket point that may turn.</summary>
public class UIObjectSocket3D : Behaviour
{
    public Transform? socketPoint;
    public Transform? offsetPoint;
    public object? userData;

    private float _currentRotation;

    public float CurrentRotation => _currentRotation;
    private GameObject? _currentObject;

    public GameObject? CurrentObject => _currentObject;

    public void SetObject(GameObject? obj)
    {
        // Null leaves the held object in place; DestroyObjInSocket is the call that empties the
        // socket.
        if (obj is null) return;
        DestroyObjInSocket();
        // The parent is offsetPoint, else socketPoint, else this transform.
        var holder = offsetPoint ? offsetPoint : socketPoint;
        obj.transform.SetParent(holder ? holder : transform, false);
        _currentObject = obj;
        ResetObjPos();
    }

    public void ResetObjPos()
    {
        _currentRotation = 0f;
        if (socketPoint) socketPoint!.localRotation = Quaternion.Identity;
    }

    public void DestroyObjInSocket()
    {
        if (_currentObject) Destroy(_currentObject!);
        _currentObject = null;
    }
}
