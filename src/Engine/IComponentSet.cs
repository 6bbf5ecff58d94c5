namespace Norvale.Engine;

/// <summary>A <see cref="ComponentSet{T}"/> whose kind the caller picked at run time.</summary>
internal interface IComponentSet
{
    void Add(Component component);

    void Remove(Component component);
}
