using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Events;

/// <summary>The HUD button of the event menu, shown while the event runs.</summary>
public sealed class EventMenuButton(UiElement parent, string name, string text, Vector2 size) : MyMenuButton(parent, name, text, size);
