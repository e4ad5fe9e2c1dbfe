namespace Pottlewick.Game.Frame;

/// <summary>Which store is loaded; the value is the scene's build index, and the name is the store's main save file.</summary>
public enum MySceneType
{
    LoadingScene = 0,
    Store1 = 1,
    Store2 = 2,
    Store3 = 3,
    Store4 = 4,
    Store5 = 5,
    Store6 = 6,
    Store7 = 7,
    Store8 = 8,
}
