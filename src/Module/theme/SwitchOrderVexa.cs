/*
 * Inherits PictureOrder's switching; with loopImages null or empty, a call leaves currentIndex
 * unchanged.
 */
namespace Quirelle.Module.Theme;

public class SwitchOrderVexa : PictureOrder
{
}
