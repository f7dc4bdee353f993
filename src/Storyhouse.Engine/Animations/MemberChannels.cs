using System.Reflection;
using System.Reflection.Emit;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// Reads and writes the float channels of one component member through typed delegates made once, when
/// the clip is read: an animated colour or alpha is sampled every frame, and going through reflection
/// would box the value twice a frame per curve. Only a member straight on the component is served
/// ("SpriteRenderer.Color", "CanvasGroup.Alpha"); a path through several members keeps the reflection path.
/// </summary>
internal abstract class MemberChannels
{
    /// <summary>Reads the member's current value into its channels.</summary>
    public abstract void Read(object target, Span<float> into);

    /// <summary>Writes the value the channels make, unless the member holds it already (an unchanged write would still mark things dirty).</summary>
    public abstract void WriteIfChanged(object target, ReadOnlySpan<float> values);

    /// <summary>Typed access to the member, or null when it cannot have one (its declaring type is a struct).</summary>
    public static MemberChannels? For(MemberAccessor member)
    {
        var owner = member.Declaring;
        if (owner.IsValueType || !member.CanWrite)
            return null;
        var type = typeof(Typed<,>).MakeGenericType(owner, member.Type);
        var getterType = typeof(Func<,>).MakeGenericType(owner, member.Type);
        var setterType = typeof(Action<,>).MakeGenericType(owner, member.Type);
        Delegate getter, setter;
        if (member.Member is PropertyInfo property)
        {
            getter = property.GetMethod!.CreateDelegate(getterType);
            setter = property.SetMethod!.CreateDelegate(setterType);
        }
        else
        {
            var field = (FieldInfo)member.Member;
            getter = FieldGetter(field).CreateDelegate(getterType);
            setter = FieldSetter(field).CreateDelegate(setterType);
        }
        return (MemberChannels)Activator.CreateInstance(type, getter, setter)!;
    }

    private static DynamicMethod FieldGetter(FieldInfo field)
    {
        var method = new DynamicMethod("get_" + field.Name, field.FieldType, [field.DeclaringType!], field.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return method;
    }

    private static DynamicMethod FieldSetter(FieldInfo field)
    {
        var method = new DynamicMethod("set_" + field.Name, null, [field.DeclaringType!, field.FieldType], field.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method;
    }

    private sealed class Typed<TOwner, TValue>(Func<TOwner, TValue> get, Action<TOwner, TValue> set) : MemberChannels
        where TOwner : class
    {
        public override void Read(object target, Span<float> into) => ValueChannels.Split(get((TOwner)target), into);

        public override void WriteIfChanged(object target, ReadOnlySpan<float> values)
        {
            var owner = (TOwner)target;
            var value = ValueChannels.Join<TValue>(values);
            if (!EqualityComparer<TValue>.Default.Equals(value, get(owner)))
                set(owner, value);
        }
    }
}
