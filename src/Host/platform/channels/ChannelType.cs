/*
 * Names the store channels by fixed numbers, with Test as zero.
 */
namespace GameChannel;

public enum ChannelType
{
    Test = 0,
    Huawei = 1,
    Amazon = 2,
    Xiaomi = 3,
}
