using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A load on four supports: when every support has been knocked, the load gets a body and falls.</summary>
public class SWHCollisionHandler : Component
{
    public SceneObject? temporaryObject;
    [AtLeast(0)] public int Hp = 4;
    bool SubID_1, SubID_2, SubID_3, SubID_4;

    public void SubTriggerEnter(int SubID)
    {
        switch (SubID)
        {
            case 1: if (!SubID_1) { SubID_1 = true; Hp -= 1; } break;
            case 2: if (!SubID_2) { SubID_2 = true; Hp -= 1; } break;
            case 3: if (!SubID_3) { SubID_3 = true; Hp -= 1; } break;
            case 4: if (!SubID_4) { SubID_4 = true; Hp -= 1; } break;
        }
        if (Hp > 0) return;
        if (temporaryObject.IsAlive()) BreakableProp.GiveBody(temporaryObject!);
        else Log.Error($"{Object.Path}: temporaryObject is not set");
    }
}
