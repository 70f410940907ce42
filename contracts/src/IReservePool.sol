// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

/// @notice The reserve queries of a constant-product token pair that the price provider reads.
interface IReservePool {
    function token0() external view returns (address);

    function token1() external view returns (address);

    function getReserves() external view returns (uint112 reserve0, uint112 reserve1, uint32 blockTimestampLast);
}
