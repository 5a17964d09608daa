/*
 * Builds an array or list by running each item's recipe in order, passing all of them the same
 * scope.
 */
using System.Collections;

namespace KickPath.Platform.Content;

/// <summary>An array or list, made fresh for each copy so no two copies share one.</summary>
internal sealed class CollectionValue(Type collectionType, Type elementType, ValueRecipe[] items) : ValueRecipe
{
    public IReadOnlyList<ValueRecipe> Items => items;

    public override object? Create(Scene.SceneObject? scope)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                // A null stored here in a value-type array becomes that type's default, such as 0
                // for int.
                array.SetValue(items[i].Create(scope), i);
            }

            return array;
        }

        // Any non-array type yields a List of the element type; the length only reserves capacity,
        // so items must be added, not set by index.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
        foreach (var item in items)
        {
            // Unlike the array branch, a null for a value-type element throws here.
            list.Add(item.Create(scope));
        }

        return list;
    }
}
