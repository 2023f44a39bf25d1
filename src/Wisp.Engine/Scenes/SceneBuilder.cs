namespace Wisp.Engine.Scenes;

/// <summary>Fills a freshly created scene with its nodes (from a document or from code).</summary>
public delegate void SceneBuilder(Scene scene);
