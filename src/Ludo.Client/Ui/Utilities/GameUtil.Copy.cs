using System.Reflection;

namespace Ludo.Client.Ui.Utilities;

public static partial class GameUtil
{
    /// <summary>
    /// Copies every public readable property of <paramref name="source"/> into the property of
    /// <paramref name="target"/> with the same name, where that property is writable and accepts the value.
    /// </summary>
    public static void CopyTo(object source, object target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);

        Type targetType = target.GetType();
        foreach (PropertyInfo from in source.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!from.CanRead || from.GetIndexParameters().Length > 0)
            {
                continue;
            }

            PropertyInfo? to = targetType.GetProperty(from.Name, BindingFlags.Public | BindingFlags.Instance);
            if (to is null || !to.CanWrite || to.GetIndexParameters().Length > 0 || to.SetMethod?.IsPublic != true)
            {
                continue;
            }

            object? value = from.GetValue(source);
            if (value is null ? IsNullable(to.PropertyType) : to.PropertyType.IsInstanceOfType(value))
            {
                to.SetValue(target, value);
            }
        }
    }

    private static bool IsNullable(Type type)
    {
        return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
    }
}
