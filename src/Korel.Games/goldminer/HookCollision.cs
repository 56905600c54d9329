/*
 * Forwards the head's trigger contacts unfiltered to OnHookHit, which ignores them unless the hook
 * is extending and the object carries a Mineral; Start only logs how the head is set up.
 */
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>Sits on the hook's head and passes the head's trigger contacts to the controller.</summary>
internal sealed class HookCollision : Component
{
    public HookController? hookController;

    public override void Start()
    {
        Log.Info("HookCollision 已初始化");
        var shape = GetComponent<Shape2D>();
        Log.Info($"HookCollision: 接触形状 {(shape != null ? "有" : "无")}, 物理刚体 {(GetComponent<Body2D>() != null ? "有" : "无")}, " +
                 $"触发器 {(shape?.IsTrigger == true ? "是" : "否")}");
    }

    public override void OnTriggerBegin(Shape2D other)
    {
        Log.Info("碰到: " + other.SceneObject.Name + "  Tag: " + other.SceneObject.Tag);
        // Without a controller the contact is logged and goes no further.
        if (hookController != null) hookController.OnHookHit(other.SceneObject);
    }

    public override void OnContactBegin(Contact2D contact) =>
        Log.Warning("钩子发生了实体碰撞（不应发生，钩头应为触发器）: " + contact.Other.Name);
}
