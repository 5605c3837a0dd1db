using System.Linq.Expressions;
using System.Reflection;

namespace Loopship.Save;

/// <summary>
/// Copies a save image field by field into another image of the same type, reusing the target's arrays and records
/// where their lengths agree: after the first copy, copying an image of the same shape allocates nothing. Every public
/// field is copied (the fields the files hold); texts are shared, arrays and records are copied whole.
/// </summary>
public static class ImageCopy<T> where T : class, new()
{
    private static readonly Action<T, T> Copier = Build();

    /// <summary>Makes <paramref name="target"/> equal to <paramref name="source"/>, field by field.</summary>
    public static void Into(T source, T target) => Copier(source, target);

    private static Action<T, T> Build()
    {
        var src = Expression.Parameter(typeof(T), "src");
        var dst = Expression.Parameter(typeof(T), "dst");
        var body = new List<Expression>();
        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            var from = Expression.Field(src, f);
            var to = Expression.Field(dst, f);
            Type t = f.FieldType;
            if (t.IsPrimitive || t == typeof(string)) body.Add(Expression.Assign(to, from));
            else if (t.IsArray && IsFlat(t.GetElementType()!))
                body.Add(Expression.Assign(to, Expression.Call(typeof(ImageCopyParts).GetMethod(nameof(ImageCopyParts.Flat))!
                    .MakeGenericMethod(t.GetElementType()!), from, to)));
            else if (t.IsArray)
                body.Add(Expression.Assign(to, Expression.Call(typeof(ImageCopyParts).GetMethod(nameof(ImageCopyParts.Records))!
                    .MakeGenericMethod(t.GetElementType()!), from, to)));
            else if (t.IsClass)
                body.Add(Expression.Assign(to, Expression.Call(typeof(ImageCopyParts).GetMethod(nameof(ImageCopyParts.Record))!
                    .MakeGenericMethod(t), from, to)));
            else throw new NotSupportedException($"{typeof(T).Name}.{f.Name}: no copy for {t.Name}");
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<T, T>>(Expression.Block(body), src, dst).Compile();
    }

    private static bool IsFlat(Type t) => t.IsPrimitive || t == typeof(string);
}

/// <summary>The pieces <see cref="ImageCopy{T}"/> is made of.</summary>
public static class ImageCopyParts
{
    /// <summary>The target array, or a new one when its length differs, holding the source's elements; null for null.</summary>
    public static TE[]? Flat<TE>(TE[]? source, TE[]? target)
    {
        if (source is null) return null;
        if (target is null || target.Length != source.Length) target = new TE[source.Length];
        source.AsSpan().CopyTo(target);
        return target;
    }

    /// <summary>The same for an array of records, each record copied into the target's record at its index.</summary>
    public static TE?[]? Records<TE>(TE?[]? source, TE?[]? target) where TE : class, new()
    {
        if (source is null) return null;
        if (target is null || target.Length != source.Length)
        {
            var grown = new TE?[source.Length];
            if (target is not null) Array.Copy(target, grown, Math.Min(target.Length, grown.Length));
            target = grown;
        }
        for (int i = 0; i < source.Length; i++) target[i] = Record(source[i], target[i]);
        return target;
    }

    /// <summary>The target record (made when missing) copied from the source; null for null.</summary>
    public static TE? Record<TE>(TE? source, TE? target) where TE : class, new()
    {
        if (source is null) return null;
        target ??= new TE();
        ImageCopy<TE>.Into(source, target);
        return target;
    }
}
