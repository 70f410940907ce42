// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

/// @title A token pair with fixed reserves.
/// @notice Answers the reserve queries of a constant-product pair (token0, token1, getReserves) with the reserves
/// it was created with, so the price provider reads steady prices on the local chain. It holds no tokens.
contract FixedReservePool {
    address public immutable token0;
    address public immutable token1;
    uint112 private immutable _reserve0;
    uint112 private immutable _reserve1;

    constructor(address tokenA, uint112 reserveA, address tokenB, uint112 reserveB) {
        require(tokenA != tokenB && tokenA != address(0) && tokenB != address(0), "pool: bad tokens");
        require(reserveA > 0 && reserveB > 0, "pool: empty reserve");
        (token0, token1, _reserve0, _reserve1) =
            tokenA < tokenB ? (tokenA, tokenB, reserveA, reserveB) : (tokenB, tokenA, reserveB, reserveA);
    }

    function getReserves() external view returns (uint112 reserve0, uint112 reserve1, uint32 blockTimestampLast) {
        return (_reserve0, _reserve1, uint32(block.timestamp));
    }
}
