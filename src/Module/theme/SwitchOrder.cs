/*
 * Cycles through PictureOrder: with three loopImages, successive calls raise 0, 1, 2, then 0
 * again.
 */
namespace Quirelle.Module.Theme;

public class SwitchOrder : PictureOrder
{
}
