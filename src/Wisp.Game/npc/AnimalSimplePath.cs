namespace Wisp.Game;

/// <summary>An animal that walks a path; watching characters attack it when they see it.</summary>
public class AnimalSimplePath : Component
{
}
