using Pottlewick.Engine.Ui;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Hats;

/// <summary>The HUD's hat button: it opens the hat shop, and is shown once the way to the next store is open.</summary>
public sealed class HatMenuButton(UiElement parent, string name) : MyMenuButton(parent, name, "Hats", new System.Numerics.Vector2(280, 96));
